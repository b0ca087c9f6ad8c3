using Emberfist.Engine;
using Emberfist.Engine.Input;

namespace Emberfist.Ads;

/// <summary>
/// The interstitial pacing routine every screen with ads runs: test once per frame (also while the game is frozen)
/// and show one interstitial as soon as one is ready and the screen is quiet. It runs on its owner and ends with it.
/// A pushed ad never lands under a player's hands: while a key or the pointer is held, the mouse wheel turns or a
/// screen holds ads (a turning spin wheel, a result panel just shown), the routine waits, and then waits for a
/// moment of quiet.
/// </summary>
public static class AdPacing
{
    // What holds pushed ads back in a world: owners and their tests, kept as a service of that world.
    private sealed class Holds : List<(Component Owner, Func<bool> Holding)>;

    /// <summary>What a refused reward video says.</summary>
    public const string NoVideoText = "Check your internet connection or you have already watched enough for today";

    /// <summary>The one place the game reaches the ad service.</summary>
    public static IAdService Service(World world) => AdService.Current;

    public static IEnumerator<Wait> WaitForAd(Component owner, Action<string> closed)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var world = owner.World;
        var quietSince = world.Time.RealTime;
        var quietFor = Service(world).PushedAdQuietSeconds;
        while (true)
        {
            if (IsHeld(world)) quietSince = world.Time.RealTime;
            // The service is asked every frame, so a house ad's load starts with the first request.
            var ready = Service(world).IsInterstitialAvailable();
            if (ready && !IsHeld(world) && world.Time.RealTime - quietSince >= quietFor) break;
            yield return Wait.Frame;
        }
        Service(world).ShowInterstitial(closed);
    }

    /// <summary>Starts the trigger's pacing routine unless one from the same trigger still waits.</summary>
    public static void StartOnce(Component owner, ref RoutineHandle trigger, Func<IEnumerator<Wait>> routine)
    {
        if (trigger.IsRunning) return;
        trigger = owner.StartRoutine(routine());
    }

    /// <summary>Keeps pushed ads off the screen while <paramref name="holding"/> says so and the owner lives.</summary>
    public static void HoldWhile(Component owner, Func<bool> holding)
    {
        var list = owner.World.Services.GetOrAdd(static () => new Holds());
        list.RemoveAll(h => !h.Owner.IsAlive);
        list.Add((owner, holding));
    }

    /// <summary>The player's hands are on the game, or a screen holds pushed ads back.</summary>
    public static bool IsHeld(World world)
    {
        var input = world.Input;
        if (input.PointerHeld || input.Wheel != 0f) return true;
        for (var k = 0; k < (int)Key.Count; k++)
            if (input.IsKeyDown((Key)k)) return true;
        if (world.Services.TryGet<Holds>() is not { } list) return false;
        foreach (var (owner, holding) in list)
            if (owner.IsAlive && holding()) return true;
        return false;
    }

    /// <summary>
    /// Asks for a reward video and pays through <paramref name="paid"/> once it was watched to the end; a video closed
    /// early pays nothing. Returns false, and shows nothing, when none can be shown now.
    /// </summary>
    public static bool RequestReward(Component owner, Action paid)
    {
        var ads = Service(owner.World);
        if (!ads.IsRewardedVideoAvailable()) return false;
        ads.ShowRewardedVideo(watched =>
        {
            if (watched && owner.IsAlive) paid();
        });
        return true;
    }

    /// <summary>The game's one log line.</summary>
    public static void LogClosed(World world, string advertiser) =>
        world.Log.Write("Interstitial closed from: " + advertiser + " -> Resume Game ");
}
