using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Controls;

/// <summary>
/// The player's controls and display choices for the whole run: the bindings (read from the profile once, saved on
/// every change), the text scale, full screen, vsync, and whether the sound goes quiet while the window is in the background.
/// </summary>
public sealed class GameControls : Component, IBackgroundQuiet
{
    public static GameControls? instance => InstanceSlot.Of<GameControls>();

    public static readonly float[] TextScales = [1f, 1.25f, 1.5f];

    /// <summary>The "Frame rate" choices, in the order shown: the display's, 60, 120, 144, unlimited.</summary>
    public static readonly int[] FrameRates = [WindowState.DisplayRate, 60, 120, 144, WindowState.Unlimited];

    private static readonly ActionMap Defaults = new();

    public ActionMap Map { get; private set; } = new();

    /// <summary>The bindings of the world's controls, or the defaults where a test built a scene without them.</summary>
    public static ActionMap MapOf(World world) => instance is { IsAlive: true } c && c.World == world ? c.Map : Defaults;

    public static float TextScaleOf(World world) => instance is { IsAlive: true } c && c.World == world ? c.TextScale : 1f;

    public float TextScale { get; private set; } = 1f;

    public bool MuteUnfocused { get; private set; }

    public static GameControls Ensure(World world)
    {
        if (instance is { IsAlive: true } live && live.World == world) return live;
        return world.CreateObject("GameControls").AddComponent(new GameControls());
    }

    protected override void Awake()
    {
        if (!InstanceSlot.Claim(this)) return;
        World.DontDestroyOnLoad(GameObject);
        var store = World.Store;
        Map = ActionMap.Load(store, World.Log);
        Map.ApplyTo(World.UI.Focus.Bindings);
        TextScale = TextScales[Math.Clamp(store.GetInt(ProfileKeys.TextScale), 0, TextScales.Length - 1)];
        World.UI.TextScale = TextScale;
        MuteUnfocused = store.GetInt(ProfileKeys.MuteUnfocused) == 1;
        // A language picked in settings wins over the system's, which whoever started the run has set.
        if (Languages.FindId(ProfileRules.Read(World, ProfileKeys.Language)) is { } picked) Language.Of(World).Set(picked.Code);
        _language = Language.Of(World);
        _language.Changed += FitToLanguage;
        FitToLanguage();
        // Until the player picks, the window keeps what the command line asked for.
        if (store.HasKey(ProfileKeys.Fullscreen)) World.Window.Fullscreen = store.GetInt(ProfileKeys.Fullscreen) == 1;
        if (store.HasKey(ProfileKeys.VSync)) World.Window.VSync = store.GetInt(ProfileKeys.VSync) == 1;
        if (store.HasKey(ProfileKeys.FrameRate) && Array.IndexOf(FrameRates, store.GetInt(ProfileKeys.FrameRate)) >= 0)
            World.Window.FrameRate = store.GetInt(ProfileKeys.FrameRate);
        _fullscreenSeen = World.Window.Fullscreen;
    }

    private bool _fullscreenSeen;
    private Language? _language;

    // English was laid out for: its labels are drawn as they always were. Longer languages shrink a label to its box.
    private void FitToLanguage() => World.UI.FitText = _language!.Code != Languages.English;

    protected override void OnDestroy()
    {
        if (_language != null) _language.Changed -= FitToLanguage;
    }

    // F11 or Alt+Enter switch the window outside the settings; remember that choice too.
    protected override void Update()
    {
        if (World.Window.Fullscreen == _fullscreenSeen) return;
        SetFullscreen(World.Window.Fullscreen);
    }

    /// <summary>Writes the bindings and hands Confirm and Back to the focus.</summary>
    public void SaveBindings()
    {
        Map.Save(World.Store);
        Map.ApplyTo(World.UI.Focus.Bindings);
    }

    public int TextScaleIndex => Array.IndexOf(TextScales, TextScale);

    public void SetTextScale(int index)
    {
        index = Math.Clamp(index, 0, TextScales.Length - 1);
        TextScale = World.UI.TextScale = TextScales[index];
        World.Store.SetInt(ProfileKeys.TextScale, index);
    }

    /// <summary>The settings row's place of the language in force; the pseudo-language has none and shows as English.</summary>
    public int LanguageIndex => Math.Max(0, Array.IndexOf(Languages.All, Language.Of(World).Info));

    /// <summary>Speaks the language at once, every open screen with it, and keeps it for the next start.</summary>
    public void SetLanguage(int index)
    {
        var language = Languages.All[Math.Clamp(index, 0, Languages.All.Length - 1)];
        Language.Of(World).Set(language.Code);
        World.Store.SetInt(ProfileKeys.Language, language.Id);
    }

    public void SetMuteUnfocused(bool on)
    {
        MuteUnfocused = on;
        World.Store.SetInt(ProfileKeys.MuteUnfocused, on ? 1 : 0);
    }

    public void SetFullscreen(bool on)
    {
        World.Window.Fullscreen = _fullscreenSeen = on;
        World.Store.SetInt(ProfileKeys.Fullscreen, on ? 1 : 0);
    }

    public void SetVSync(bool on)
    {
        World.Window.VSync = on;
        World.Store.SetInt(ProfileKeys.VSync, on ? 1 : 0);
    }

    public int FrameRateIndex => Math.Max(0, Array.IndexOf(FrameRates, World.Window.FrameRate));

    public void SetFrameRate(int index)
    {
        World.Window.FrameRate = FrameRates[Math.Clamp(index, 0, FrameRates.Length - 1)];
        World.Store.SetInt(ProfileKeys.FrameRate, World.Window.FrameRate);
    }
}
