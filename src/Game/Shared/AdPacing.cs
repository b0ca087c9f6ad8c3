using Emberfist.Engine.Core;
using Emberfist.Engine.Routines;

namespace Emberfist.Shared;

/// <summary>
/// The interstitial pacing routine every screen with ads runs: test once per frame (also while the game is frozen)
/// and show one interstitial as soon as one is ready. It runs on its owner and ends with it.
/// </summary>
public static class AdPacing
{
    public static IEnumerator<Wait> WaitForAd(Action<string> closed)
    {
        while (!AdService.Current.IsInterstitialAvailable()) yield return Wait.Frame;
        AdService.Current.ShowInterstitial(closed);
    }

    /// <summary>The game's one log line.</summary>
    public static void LogClosed(World world, string advertiser) =>
        world.Log.Write("Interstitial closed from: " + advertiser + " -> Resume Game ");
}
