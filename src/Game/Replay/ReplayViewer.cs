using Emberfist.Battle;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Replay;

/// <summary>
/// Plays a replay in a world of its own, drawn beneath the viewer's controls: its own HUD and feel, the player's
/// feel and sound settings, a stand-in profile, no input and no ads. Pause, one frame at a time, 0.25x to 4x, and
/// seeking, which plays the battle again from its start headless and silent up to the frame asked for.
/// </summary>
public sealed class ReplayViewer : Component
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    // The player's own choices the watched battle shows with.
    private static readonly string[] Settings = [ProfileKeys.ScreenShake, ProfileKeys.Flashes, ProfileKeys.ValueSound, ProfileKeys.TextScale];

    public required GameContent Content { get; init; }
    public required BattleReplay Replay { get; init; }

    private World? _battle;
    private ReplaySound? _sound;
    private ReplayTape.Playback? _playing;
    private float _credit;

    public bool Paused { get; private set; }
    public int SpeedIndex { get; private set; } = 2;
    public float Speed => Speeds[SpeedIndex];

    /// <summary>Battle frames shown so far.</summary>
    public int Frame => _playing?.Played ?? 0;

    public int Frames => Replay.Frames;

    /// <summary>The battle world being watched, for tests.</summary>
    public World? Battle => _battle;

    protected override void Start() => Restart();

    protected override void Update()
    {
        if (_battle == null) Restart();
        if (Paused) return;
        _credit += Speed;
        while (_credit >= 1f)
        {
            _credit -= 1f;
            StepBattle();
        }
        if (Frame >= Frames) Paused = true;
    }

    protected override void OnDestroy() => Close();

    public void TogglePause()
    {
        // At the end, play starts again from the beginning.
        if (Paused && Frame >= Frames) Seek(0);
        Paused = !Paused;
        _credit = 0f;
    }

    /// <summary>One frame on, and paused there.</summary>
    public void StepOne()
    {
        Paused = true;
        StepBattle();
    }

    /// <summary>Plays on from <paramref name="frame"/> at 1x: what a clip films.</summary>
    public void PlayFrom(int frame)
    {
        Seek(frame);
        SpeedIndex = Array.IndexOf(Speeds, 1f);
        Paused = false;
        _credit = 0f;
    }

    public void Slower() => SpeedIndex = Math.Max(0, SpeedIndex - 1);

    public void Faster() => SpeedIndex = Math.Min(Speeds.Length - 1, SpeedIndex + 1);

    /// <summary>Shows frame <paramref name="frame"/> (clamped): forward from here, or again from the start when it lies behind.</summary>
    public void Seek(int frame)
    {
        frame = Math.Clamp(frame, 0, Frames);
        if (_battle == null || frame < Frame) Restart();
        _sound!.Muted = true;
        while (Frame < frame) StepBattle();
        _sound.Muted = false;
    }

    public static string Clock(int frames)
    {
        // Tenths are cut, not rounded, so the clock never shows a second not reached yet.
        var tenths = frames / 6;
        var seconds = tenths % 600 / 10m;
        return Tr.Format("replays.clock", ("m", Tr.Number(tenths / 600)), ("ss", seconds.ToString("00.0", Language.Current.Info.Numbers)));
    }

    private void StepBattle()
    {
        if (_battle == null || Frame >= Frames) return;
        _battle.Step();
    }

    private void Restart()
    {
        Close();
        var home = World;
        _sound = new ReplaySound(home.Audio);
        var store = new MemoryKeyValueStore();
        foreach (var key in Settings)
        {
            if (!home.Store.HasKey(key)) continue;
            if (key is ProfileKeys.ValueSound) store.SetFloat(key, home.Store.GetFloat(key, 1f));
            else store.SetInt(key, home.Store.GetInt(key));
        }
        // The viewer's own world plays the battle music; the watched battle's would double it.
        store.SetFloat(ProfileKeys.ValueMusic, 0f);
        var battle = new World(new WorldServices { Store = store, Audio = _sound, Log = home.Log, Clock = home.Clock, Window = home.Window });
        // A new world makes itself current; this frame still belongs to the viewer's.
        home.MakeCurrent();
        using (battle.Enter())
        {
            ProfileRules.UseLimits(battle, new ProfileRules.Limits(Content.Data.Heroes.Hero.Length));
            Controls.GameControls.Ensure(battle);
            battle.UI.Font = home.UI.Font;
            battle.UI.TextScale = home.UI.TextScale;
            var tape = ReplayTape.Install(battle, Content.Data);
            tape.Arm(Replay);
            for (var i = 0; i < SceneIndex.Battle; i++) battle.Scenes.Register(new SceneDefinition("Unused" + i, static _ => { }));
            battle.Scenes.Register(BattleScene.Definition(Content));
            battle.Scenes.Open(SceneIndex.Battle);
            _playing = tape.Playing;
        }
        _battle = battle;
        home.Beneath = battle;
        _credit = 0f;
    }

    private void Close()
    {
        if (_battle == null) return;
        if (ReferenceEquals(World.Beneath, _battle)) World.Beneath = null;
        _sound?.StopAll(_battle);
        _battle.Dispose();
        World.MakeCurrent();
        _battle = null;
        _playing = null;
    }
}
