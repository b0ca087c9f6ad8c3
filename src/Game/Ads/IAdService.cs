using Emberfist.Engine;

namespace Emberfist.Ads;

/// <summary>The advertising service the game talks to: one shared instance for the whole run.</summary>
public interface IAdService
{
    void Initialize();
    bool ConsentWasSet();
    void SetConsent(bool personalized);
    bool IsInterstitialAvailable();
    void ShowInterstitial(Action<string> closed);
    bool IsRewardedVideoAvailable();

    /// <summary>
    /// Shows a reward video the player asked for, when one is available; the callback says whether it was watched
    /// to the end (pay) or closed early (pay nothing). When none is available nothing happens.
    /// </summary>
    void ShowRewardedVideo(Action<bool> finished);

    /// <summary>How long the screen must stay quiet before a pushed interstitial may cover it.</summary>
    float PushedAdQuietSeconds => 0f;
}

/// <summary>
/// Where the game finds the ad service: the current world's, set with <c>world.Services.Set&lt;IAdService&gt;</c>
/// by the desktop at start and by tests; a world with none shows no ads.
/// </summary>
public static class AdService
{
    private static readonly IAdService None = new NoAds();

    public static IAdService Current => World.Current?.Services.TryGet<IAdService>() ?? None;

    private sealed class NoAds : IAdService
    {
        public void Initialize() { }
        public bool ConsentWasSet() => true;
        public void SetConsent(bool personalized) { }
        public bool IsInterstitialAvailable() => false;
        public void ShowInterstitial(Action<string> closed) { }
        public bool IsRewardedVideoAvailable() => false;
        public void ShowRewardedVideo(Action<bool> finished) { }
    }
}
