using Emberfist.Shared;

namespace Emberfist.Tests.Ads;

/// <summary>An ad service whose interstitial is ready when the test says so; shown callbacks are kept.</summary>
internal sealed class FakeAdService : IAdService
{
    public bool Ready { get; set; }
    public int AvailabilityChecks { get; private set; }
    public List<Action<string>> Shown { get; } = new();

    public void Initialize() { }
    public bool ConsentWasSet() => true;
    public void SetConsent(bool personalized) { }

    public bool IsInterstitialAvailable()
    {
        AvailabilityChecks++;
        return Ready;
    }

    public void ShowInterstitial(Action<string> closed)
    {
        Shown.Add(closed);
        Ready = false;
    }

    public bool IsRewardedVideoAvailable() => false;
}
