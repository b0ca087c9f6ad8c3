using Emberfist.Engine.Platform;

namespace Emberfist.Ads;

/// <summary>
/// The ad service of a build with no ad network behind it: it keeps the player's consent answer in the store
/// and has nothing to show, so every pacing routine simply keeps waiting until its screen goes.
/// </summary>
public sealed class LocalAdService : IAdService
{
    public const string ConsentSetKey = "AdsConsentSet";
    public const string PersonalizedKey = "AdsPersonalized";

    private readonly IKeyValueStore _store;

    public LocalAdService(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The stored answer: true for personalised ads; null while the player has not answered.</summary>
    public bool? Personalized => ConsentWasSet() ? _store.GetInt(PersonalizedKey) == 1 : null;

    public void Initialize() => IsInitialized = true;

    public bool ConsentWasSet() => _store.GetInt(ConsentSetKey) == 1;

    public void SetConsent(bool personalized)
    {
        // The answer goes first: a run cut off between the two writes asks again instead of trusting a stale answer.
        _store.SetInt(PersonalizedKey, personalized ? 1 : 0);
        _store.SetInt(ConsentSetKey, 1);
    }

    public bool IsInterstitialAvailable() => false;

    // Never called while nothing is available; there is nothing to show and nothing closes.
    public void ShowInterstitial(Action<string> closed) { }

    public bool IsRewardedVideoAvailable() => false;
}
