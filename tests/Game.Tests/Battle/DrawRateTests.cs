using System.Numerics;
using Emberfist.Battle.Feel;
using Emberfist.Engine;
using Emberfist.Engine.Host;
using Emberfist.Engine.Host.Audio;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;
using Emberfist.Tests.Battle.Feel;

namespace Emberfist.Tests.Battle;

/// <summary>
/// A bot battle through the real host at 60, 144 and 240 drawn frames a second on a fake clock: the logic runs the same
/// steps at every rate, and at the high rates a moving shot is drawn a little further on each frame, evenly.
/// </summary>
public class DrawRateTests
{
    private const int Steps = 60 * 25;

    /// <summary>Keys that go down or up at set moments of the fake clock: each poll reports those since the last one.</summary>
    private sealed class TimedKeys(int drawsPerSecond, (double At, Key Key, bool Down)[] keys) : IRawInput
    {
        private readonly HashSet<Key> _down = new();
        private KeyEdge[] _edges = [];

        public void Poll(long frame)
        {
            double from = (frame - 1) / (double)drawsPerSecond, to = frame / (double)drawsPerSecond;
            _edges = [.. keys.Where(k => k.At > from && k.At <= to).Select(k => new KeyEdge(k.Key, k.Down))];
            foreach (var e in _edges)
                if (e.Down) _down.Add(e.Key);
                else _down.Remove(e.Key);
        }

        public bool IsKeyDown(Key key) => _down.Contains(key);
        public ReadOnlySpan<KeyEdge> KeyEdges => _edges;
        public Vector2 PointerPosition => default;
        public bool IsPointerDown(PointerButton button) => false;
        public bool WasPointerPressed(PointerButton button) => false;
        public bool WasPointerReleased(PointerButton button) => false;
        public int TouchCount => 0;
        public Vector2 TouchPosition => default;
        public float Wheel => 0f;
        public bool IsGamepadConnected(int pad) => false;
        public bool IsGamepadDown(int pad, GamepadButton button) => false;
        public bool WasGamepadPressed(int pad, GamepadButton button) => false;
        public float GamepadAxis(int pad, GamepadAxis axis) => 0f;
    }

    /// <summary>Draws nothing: hands each frame's draw list to the test.</summary>
    private sealed class ListBackend(Action<DrawList> drawn, TimedKeys input) : IHostBackend
    {
        public long Presented;
        public void Open(HostOptions options, int renderWidth, int renderHeight) { }
        public bool CloseRequested => false;
        public int WindowWidth => Screen.Width;
        public int WindowHeight => Screen.Height;
        public IRawInput PollInput()
        {
            input.Poll(Presented);
            return input;
        }
        public void ToggleFullscreen() { }
        public IAudioDevice OpenAudio(ILog log) => new SilentAudioDevice();
        public int TextureUploads => 0;

        public int Render(DrawList list, Color background, float renderScale)
        {
            drawn(list);
            return 0;
        }

        public void Present(Letterbox box) => Presented++;
        public PixelImage ReadFrame() => new(1, 1, "frame");
        public void Dispose() { }
    }

    private sealed record Run(List<string> Frames, List<List<Vector2>> Flights, bool Blended);

    private static Run Play(int drawsPerSecond, params (double At, Key Key, bool Down)[] keys)
    {
        using var t = new GameTestWorld(7);
        // The hit-pause holds a drawn picture on top of everything; here only the blend between steps is measured.
        BattleFeel.LeaveOut(t.World);
        BattleFeelTests.OpenBotBattle(t, 7);

        var frames = new List<string>(Steps);
        var flights = new List<List<Vector2>>();
        GameObject? shot = null;
        var shotId = 0;
        List<Vector2>? flight = null;
        var backend = new ListBackend(list =>
        {
            var world = t.World;
            if (world.Time.FrameCount > frames.Count) frames.Add(BattleFeelTests.Snapshot(world));
            // A pooled shot flies again as a new object, with a new id.
            if (shot is { IsDestroyed: false, ActiveInHierarchy: true } && shot.Id == shotId)
                flight!.Add(DrawnAt(list, shot, world.MainCamera!));
            else if (FindShot(world.Roots) is { } next)
            {
                shot = next;
                shotId = next.Id;
                flights.Add(flight = new List<Vector2>());
            }
        }, new TimedKeys(drawsPerSecond, keys));
        var host = GameHost.Open(backend, new HostOptions
        {
            TargetFps = drawsPerSecond,
            CapFromSetting = false,
            Audio = false,
            IgnorePointer = true,
            ExitAfterFrames = Steps * drawsPerSecond / 60,
        }, new MemoryLog(), () => null);
        var blended = false;
        host.FirstFrameShown += () => blended = host.Interpolating;
        // The fake clock moves exactly one frame's time per frame drawn.
        host.Run(t.World, null, () => backend.Presented * 1000, drawsPerSecond * 1000L);
        return new Run(frames, flights, blended);
    }

    private static GameObject? FindShot(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
            if (Find(root) is { } found) return found;
        return null;

        static GameObject? Find(GameObject go)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) return null;
            if (go.Tag == "SkillSingleBoss") return go;
            foreach (var child in go.Transform.Children)
                if (Find(child.GameObject) is { } found) return found;
            return null;
        }
    }

    // The shot's own sprite nearest where the logic has it: others of its kind fly far enough apart.
    private static Vector2 DrawnAt(DrawList list, GameObject shot, Camera camera)
    {
        var sprite = shot.GetComponent<SpriteRenderer>()!.Sprite;
        var at = camera.WorldToScreen(shot.Transform.Position);
        var best = new Vector2(float.NaN);
        foreach (var c in list.Items)
            if (c.Kind == DrawKind.Sprite && ReferenceEquals(c.Sprite, sprite) && (float.IsNaN(best.X) || Vector2.Distance(c.Position, at) < Vector2.Distance(best, at)))
                best = c.Position;
        return best;
    }

    [Fact]
    public void Logic_steps_are_the_same_at_every_draw_rate_and_a_flying_shot_advances_evenly_from_draw_to_draw()
    {
        var at60 = Play(60);
        Assert.False(at60.Blended);
        // The first frame has no time behind it yet, so runs no step.
        Assert.Equal(Steps - 1, at60.Frames.Count);

        foreach (var rate in new[] { 144, 240 })
        {
            var run = Play(rate);
            Assert.True(run.Blended, $"{rate} draws a second should draw between steps");
            // The same time drawn in smaller frames ends within a step of the same place.
            Assert.InRange(run.Frames.Count, at60.Frames.Count - 1, at60.Frames.Count);
            for (var i = 0; i < run.Frames.Count; i++)
                if (at60.Frames[i] != run.Frames[i])
                    Assert.Fail($"step {i + 1} differs at {rate} draws a second:\n60:  {at60.Frames[i]}\n{rate}: {run.Frames[i]}");

            var checkedFlights = 0;
            foreach (var flight in run.Flights)
            {
                // The first and last draws of a flight may meet its spawn or its end within a step.
                if (flight.Count < 30) continue;
                var moves = new List<float>();
                for (var i = 5; i < flight.Count - 3; i++) moves.Add(Vector2.Distance(flight[i], flight[i - 1]));
                var mean = moves.Average();
                Assert.True(mean > 0.5f, $"the shot should move at {rate} draws a second");
                for (var i = 0; i < moves.Count; i++)
                    Assert.True(MathF.Abs(moves[i] - mean) <= mean * 0.1f,
                        $"at {rate} draws a second draw {i + 5} of a flight moves {moves[i]:0.00} px against a mean of {mean:0.00}");
                checkedFlights++;
            }
            Assert.True(checkedFlights >= 3, $"only {checkedFlights} boss shots flew long enough at {rate} draws a second");
        }
    }

    [Fact]
    public void Keys_pressed_at_the_same_moments_reach_the_same_steps_at_every_draw_rate()
    {
        // A pause and its resume, two skills, the hero walked right for a while; each moment clear of a step's edge.
        (double, Key, bool)[] keys =
        [
            (4.005, Key.P, true), (4.06, Key.P, false), (5.5125, Key.P, true), (5.58, Key.P, false),
            (8.26, Key.Digit2, true), (8.34, Key.Digit2, false), (10.105, Key.D, true), (11.708, Key.D, false),
            (13.91, Key.Digit3, true), (13.99, Key.Digit3, false),
        ];
        var at60 = Play(60, keys);
        // The keys changed the fight.
        Assert.NotEqual(Play(60).Frames, at60.Frames);

        foreach (var rate in new[] { 144, 240 })
        {
            // Drawn faster than the steps, most keys come between two steps and take the next one early: the same step.
            var run = Play(rate, keys);
            Assert.InRange(run.Frames.Count, at60.Frames.Count - 1, at60.Frames.Count);
            for (var i = 0; i < run.Frames.Count; i++)
                if (at60.Frames[i] != run.Frames[i])
                    Assert.Fail($"step {i + 1} differs at {rate} draws a second:\n60:  {at60.Frames[i]}\n{rate}: {run.Frames[i]}");
        }
    }
}
