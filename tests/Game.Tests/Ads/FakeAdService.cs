using Emberfist.Ads;


namespace Emberfist.Tests.Ads;

/// <summary>
/// An ad service whose interstitial is ready when the test says so; shown callbacks are kept. Reward videos are
/// there unless the test says otherwise, and each one waits for the test to finish it.
/// </summary>
internal sealed class FakeAdService : IAdService
{
    public bool Ready { get; set; }
    public bool RewardReady { get; set; } = true;
    public int AvailabilityChecks { get; private set; }
    public List<Action<string>> Shown { get; } = new();
    public List<Action<bool>> Videos { get; } = new();

    public void Initialize() { }
    public bool ConsentWasSet() => true;
    public void SetConsent(bool personalized) { }

    public bool IsInterstitialAvailable()
    {
        AvailabilityChecks++;
        return Ready;
    }

    /// <summary>Showing an interstitial throws, as a broken ad service might.</summary>
    public bool Fails { get; set; }

    public void ShowInterstitial(Action<string> closed)
    {
        if (Fails) throw new InvalidOperationException("The ad service broke.");
        Shown.Add(closed);
        Ready = false;
    }

    public bool IsRewardedVideoAvailable() => RewardReady;

    public void ShowRewardedVideo(Action<bool> finished) => Videos.Add(finished);

    /// <summary>Ends the last video shown, watched to the end or closed early.</summary>
    public void FinishVideo(bool watched = true) => Videos[^1](watched);
}
