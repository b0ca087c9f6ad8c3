using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Text;

namespace Emberfist.Ads;

/// <summary>
/// The interstitial pacing routine every screen with ads runs: test once per frame (also while the game is frozen)
/// and show one interstitial as soon as one is ready and the screen is quiet. It runs on its owner and ends with it.
/// A pushed ad never lands under a player's hands: while a key, a pad button or the pointer is held, a stick is
/// pushed, the mouse wheel turns, or a screen holds ads (a turning spin wheel, a result panel), the routine waits;
/// any input counts as activity for two seconds after it, so quick taps hold it back too. An ad that falls due
/// while a result panel holds it shows at the break the player makes: the press that leaves the panel.
/// </summary>
public static class AdPacing
{
    // What holds pushed ads back in a world: owners and their tests, kept as a service of that world.
    private sealed class Holds : List<(Component Owner, Func<bool> Holding)>;

    // Routines waiting in a world, and a count of the breaks that served them: a break ad ends every waiting routine.
    private sealed class Waiting
    {
        public int Count;
        public int Breaks;
    }

    /// <summary>Real seconds after the last input during which a pushed ad still waits.</summary>
    public const float ActivitySeconds = 2f;

    // A stick or trigger pushed further than this is a hand on the pad.
    private const float AxisHeld = 0.3f;

    /// <summary>What a refused reward video says.</summary>
    public static string NoVideoText => Tr.Get("ad.no_video");

    /// <summary>The one place the game reaches the ad service.</summary>
    public static IAdService Service(World world) => AdService.Current;

    public static IEnumerator<Wait> WaitForAd(Component owner, Action<string> closed)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var world = owner.World;
        var waiting = world.Services.GetOrAdd(static () => new Waiting());
        var breaks = waiting.Breaks;
        var quietSince = world.Time.RealTime;
        var lastInput = double.NegativeInfinity;
        var quietFor = Service(world).PushedAdQuietSeconds;
        waiting.Count++;
        try
        {
            while (true)
            {
                if (waiting.Breaks != breaks) yield break;
                var now = world.Time.RealTime;
                if (HandsOn(world.Input)) lastInput = quietSince = now;
                else if (IsHeld(world)) quietSince = now;
                // The service is asked every frame, so a house ad's load starts with the first request.
                var ready = Service(world).IsInterstitialAvailable();
                if (ready && !IsHeld(world) && now - quietSince >= quietFor && now - lastInput >= ActivitySeconds) break;
                yield return Wait.Frame;
            }
        }
        finally
        {
            waiting.Count--;
        }
        Service(world).ShowInterstitial(closed);
    }

    /// <summary>A pushed ad waits in this world and one is ready: it is due as soon as nothing holds it.</summary>
    public static bool IsDue(World world) =>
        world.Services.TryGet<Waiting>() is { Count: > 0 } && Service(world).IsInterstitialAvailable();

    /// <summary>
    /// A break the player makes (the press that leaves a result panel): a pushed ad that fell due meanwhile shows
    /// now and <paramref name="next"/> runs when it closes; with none due <paramref name="next"/> runs at once.
    /// </summary>
    public static void AtBreak(Component owner, Action<string> closed, Action next)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(next);
        var world = owner.World;
        if (!IsDue(world))
        {
            next();
            return;
        }
        world.Services.TryGet<Waiting>()!.Breaks++;
        try
        {
            Service(world).ShowInterstitial(advertiser =>
            {
                closed(advertiser);
                next();
            });
        }
        catch (Exception)
        {
            // No advert must keep the player on the panel they chose to leave.
            next();
        }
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
        if (Holding(world.Input)) return true;
        if (world.Services.TryGet<Holds>() is not { } list) return false;
        foreach (var (owner, holding) in list)
            if (owner.IsAlive && holding()) return true;
        return false;
    }

    // Something held down: the pointer, a key, a pad button, a stick or a trigger.
    private static bool Holding(InputState input)
    {
        if (input.PointerHeld || input.Wheel != 0f) return true;
        for (var k = 0; k < (int)Key.Count; k++)
            if (input.IsKeyDown((Key)k)) return true;
        for (var b = 0; b < (int)GamepadButton.Count; b++)
            if (input.IsGamepadDown((GamepadButton)b)) return true;
        for (var a = 0; a < (int)GamepadAxis.Count; a++)
            if (MathF.Abs(input.GamepadAxisValue((GamepadAxis)a)) > AxisHeld) return true;
        return false;
    }

    // Input this frame: something held, or a press or release that came and went between two frames (a tap).
    private static bool HandsOn(InputState input)
    {
        if (Holding(input) || input.PointerWentDown || input.PointerReleased) return true;
        for (var k = 0; k < (int)Key.Count; k++)
            if (input.WasKeyPressed((Key)k) || input.WasKeyReleased((Key)k)) return true;
        for (var b = 0; b < (int)GamepadButton.Count; b++)
            if (input.WasGamepadPressed((GamepadButton)b) || input.WasGamepadReleased((GamepadButton)b)) return true;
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
