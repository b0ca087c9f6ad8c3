using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Emberfist.Engine.Host;

/// <summary>What the command line asked for: the host's options and the game's own few.</summary>
public sealed record LaunchOptions
{
    public HostOptions Host { get; init; } = new();

    /// <summary>Print the frame and start-up figures when the game ends.</summary>
    public bool Stats { get; init; }

    /// <summary>Build index of the scene opened first.</summary>
    public int Scene { get; init; }

    /// <summary>A bot fights every battle through the player's own inputs.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Folder the screen tour saves its pictures into; null when there is no tour.</summary>
    public string? Tour { get; init; }

    /// <summary>What the battle film takes; null when no battle is filmed.</summary>
    public FilmOptions? Film { get; init; }

    /// <summary>The text size to start at, in percent (100, 125 or 150), as the setting sets it; null keeps the profile's.</summary>
    public int? TextSize { get; init; }

    /// <summary>For the crash-report tests only: where the game faults on purpose once it is up.</summary>
    public string? CrashTest { get; init; }

    /// <summary>The language to speak over the profile's and the system's, for tests and pictures; null keeps them.</summary>
    public string? Language { get; init; }
}

/// <summary>
/// Every battle saves a picture every <see cref="Every"/> frames into <see cref="Folder"/>, <see cref="Count"/> of them
/// from frame <see cref="From"/> on; <see cref="Level"/> (0-based) and <see cref="Hero"/> pick the fight when given.
/// </summary>
public sealed record FilmOptions(string Folder, int Every, int From, int Count, int? Level, int? Hero);

/// <summary>
/// The one definition of the game's command line. Parsing touches nothing but the arguments, so a wrong option fails
/// before any content is loaded or any window opens.
/// </summary>
public sealed class LaunchCommandLine
{
    /// <summary>
    /// Exit code for arguments that failed to parse. It differs from the 0 returned after
    /// --version, and from null, which tells the caller to go on and start.
    /// </summary>
    public const int UsageError = 2;

    private readonly RootCommand _root;

    /// <summary>
    /// Has no initializer because its range and help text depend on the last scene index, which the
    /// constructor receives.
    /// </summary>
    private readonly Option<int?> Scene;

    private readonly Option<bool> Autoplay = new("--autoplay")
    {
        Description = "A bot fights every battle through the player's inputs (the mouse is left to it).",
    };

    private readonly Option<string> Tour = new("--tour")
    {
        HelpName = "DIR",
        Description = "Walk a fresh profile through every screen and panel, save a picture of each into DIR and quit.",
    };

    // Hidden: the crash-report tests make the game fault on one of its threads; no player meets it by chance.
    private readonly Option<string?> CrashTest = new("--crash-test")
    {
        Hidden = true,
        HelpName = "PLACE",
        Description = "For the crash-report tests: fault on purpose at PLACE once the game is up.",
        CustomParser = r => r.Tokens.Count == 1 && r.Tokens[0].Value is "main" or "routine" or "worker" or "painter" or "segv" or "abort"
            ? r.Tokens[0].Value
            : RefuseText(r, "--crash-test needs main, routine, worker, painter, segv or abort."),
    };

    private readonly Option<int?> TextSize = new("--text-size")
    {
        HelpName = "PERCENT",
        Description = "Start at this text size (100, 125 or 150), as the setting does; with --tour, pictures every screen at it.",
        CustomParser = r => r.Tokens.Count == 1 && r.Tokens[0].Value is "100" or "125" or "150"
            ? int.Parse(r.Tokens[0].Value, CultureInfo.InvariantCulture)
            : Refuse(r, "--text-size needs 100, 125 or 150."),
    };

    private readonly Option<string?> Language;

    private static string? Known(string code, IReadOnlyList<string>? languages)
    {
        if (languages is not { Count: > 0 })
            return code.Length is > 0 and <= 16 && code.All(c => char.IsAsciiLetter(c) || c == '-') ? code : null;
        foreach (var known in languages)
            if (string.Equals(known, code, StringComparison.OrdinalIgnoreCase)) return known;
        return null;
    }

    private static string? RefuseText(ArgumentResult r, string message)
    {
        r.AddError(message);
        return null;
    }

    private static int? Refuse(ArgumentResult r, string message)
    {
        r.AddError(message);
        return null;
    }

    private readonly Option<string> Film = new("--film")
    {
        HelpName = "DIR",
        Description = "Film every battle for the docs into DIR (0000.png, 0001.png, ...), one step per frame, on a fresh profile in memory.",
    };

    private readonly Option<int?> FilmEvery = new("--film-every")
    {
        HelpName = "N",
        Description = "With --film: a picture every N frames (2 if not given).",
        CustomParser = r => WholeNumber(r, 1, int.MaxValue, "--film-every needs a whole number above 0."),
    };

    private readonly Option<int?> FilmFrom = new("--film-from")
    {
        HelpName = "N",
        Description = "With --film: the first picture at the battle's frame N (60 if not given).",
        CustomParser = r => WholeNumber(r, 0, int.MaxValue, "--film-from needs a whole number from 0."),
    };

    private readonly Option<int?> FilmCount = new("--film-count")
    {
        HelpName = "N",
        Description = "With --film: N pictures of each battle (900 if not given).",
        CustomParser = r => WholeNumber(r, 1, int.MaxValue, "--film-count needs a whole number above 0."),
    };

    private readonly Option<int?> FilmLevel = new("--film-level")
    {
        HelpName = "N",
        Description = "With --film: fight level N (from 0).",
        CustomParser = r => WholeNumber(r, 0, int.MaxValue, "--film-level needs a level from 0."),
    };

    private readonly Option<int?> FilmHero = new("--film-hero")
    {
        HelpName = "N",
        Description = "With --film: fight as hero N, owned for the film.",
        CustomParser = r => WholeNumber(r, 0, int.MaxValue, "--film-hero needs a hero id from 0."),
    };

    private readonly Option<string> Screenshot = new("--screenshot")
    {
        HelpName = "PATH",
        Description = "Save a PNG of the last frame after --frames frames (10 if not given), one step per frame.",
    };

    /// <summary>
    /// Nullable so that Parse can tell "not given" from a number: --screenshot and --record-draws
    /// then fall back to 10 frames, and without them the default ExitAfterFrames stays.
    /// </summary>
    private readonly Option<int?> Frames = new("--frames")
    {
        HelpName = "N",
        Description = "Quit by itself after N drawn frames.",
        CustomParser = r => WholeNumber(r, 1, int.MaxValue, "--frames needs a whole number above 0."),
    };

    private readonly Option<string> RecordDraws = new("--record-draws")
    {
        HelpName = "DIR",
        Description = "Write the draw calls of the last frame (after --frames frames, 10 if not given; with --hold-after, of the first held frame) and the textures they use into DIR, for bench/RawBaseline to replay.",
    };

    private readonly Option<int?> HoldAfter = new("--hold-after")
    {
        HelpName = "N",
        Description = "Stop stepping the world after N drawn frames and keep drawing that picture; --stats times the held frames (the drawing alone).",
        CustomParser = r => WholeNumber(r, 1, int.MaxValue, "--hold-after needs a whole number above 0."),
    };

    private readonly Option<bool> Lockstep = new("--lockstep")
    {
        Description = "Exactly one logic step per drawn frame, whatever the real time.",
    };

    private readonly Option<bool> Stats = new("--stats")
    {
        Description = "Print start-up timings and frame figures.",
    };

    private readonly Option<bool> NoSound = new("--no-sound")
    {
        Description = "Do not open the sound device.",
    };

    private readonly Option<bool> Uncapped = new("--uncapped")
    {
        Description = "No vsync and no frame cap; logic still steps at 60 per second.",
    };

    private readonly Option<int?> Fps = new("--fps")
    {
        HelpName = "N",
        Description = "Draw N frames a second (no vsync), whatever the Frame rate setting says; logic still steps at 60 per second.",
        CustomParser = r => WholeNumber(r, 1, 1000, "--fps needs a whole number from 1 to 1000."),
    };

    private readonly Option<(int Width, int Height)?> Window = new("--window")
    {
        HelpName = "WxH",
        Description = "Starting window size, like 1600x900 (at least 320x180). The picture keeps its layout.",
        CustomParser = ParseSize,
    };

    private readonly Option<float?> RenderScale = new("--render-scale")
    {
        HelpName = "X",
        Description = "Render pixels per design pixel, from 0.25 to 4 (1.5 renders 1920x1080).",
        CustomParser = r =>
        {
            // The invariant culture makes 1.5 read the same on a machine that writes decimals with
            // a comma. NaN parses as a float but fails both range comparisons, so it ends in the
            // error too.
            if (r.Tokens.Count == 1 && float.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
                x is >= 0.25f and <= 4f)
                return x;
            r.AddError("--render-scale needs a number from 0.25 to 4.");
            return null;
        },
    };

    private readonly Option<bool> ThroughTarget = new("--through-target")
    {
        Description = "Draw every frame through the render texture, even when the window is exactly the render size (to compare).",
    };

    private readonly Option<bool> NoCull = new("--no-cull")
    {
        Description = "Draw everything whole, even what an opaque panel drawn later hides (to compare).",
    };

    private readonly Option<bool> NoHeapTuning = new("--no-heap-tuning")
    {
        Description = "Leave the C heap's trimming as the system sets it (to compare).",
    };

    private readonly Option<bool> Version = new("--version")
    {
        Description = "Print the version and quit.",
    };

    /// <summary>
    /// Parses <paramref name="args"/> over <paramref name="defaults"/>. Returns null when the game should start with
    /// <paramref name="options"/>; else the exit code, after help, the version or the error has been written.
    /// </summary>
    public static int? TryParse(string[] args, HostOptions defaults, int lastScene, string version,
        TextWriter output, TextWriter error, out LaunchOptions options, IReadOnlyList<string>? languages = null)
    {
        var line = new LaunchCommandLine(lastScene, languages);
        return line.Parse(args, defaults, version, output, error, out options);
    }

    private int? Parse(string[] args, HostOptions defaults, string version, TextWriter output, TextWriter error, out LaunchOptions options)
    {
        options = new LaunchOptions { Host = defaults };
        var result = _root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // "--tour --stats" takes --stats for the folder's name: a path that starts with '-' is an option misplaced.
        var misplaced = result.Errors.Count > 0 ? null : new[] { Tour, Screenshot, RecordDraws, Film }.FirstOrDefault(o => result.GetValue(o) is ['-', ..]);
        if (result.Errors.Count > 0 || misplaced != null)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            if (misplaced != null) error.WriteLine($"{misplaced.Name} needs a {misplaced.HelpName}, not '{result.GetValue(misplaced)}'.");
            error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }
        if (result.GetValue(Version))
        {
            output.WriteLine($"Emberfist {version}");
            return 0;
        }
        if (result.Action != null)
        {
            // --help: the only action the root has.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        var host = defaults;
        var tour = result.GetValue(Tour);
        var film = result.GetValue(Film) is { } folder
            ? new FilmOptions(folder, result.GetValue(FilmEvery) ?? 2, result.GetValue(FilmFrom) ?? 60, result.GetValue(FilmCount) ?? 900,
                result.GetValue(FilmLevel), result.GetValue(FilmHero))
            : null;
        var autoplay = result.GetValue(Autoplay);
        // The tour and the bot hold the pointer; the tour also wants the same pictures every run, as fast as it can.
        if (tour != null) host = host with { IgnorePointer = true, Lockstep = true, TargetFps = 0, CapFromSetting = false, VSync = false, Audio = false };
        else if (autoplay) host = host with { IgnorePointer = true };
        if (result.GetValue(Uncapped)) host = host with { TargetFps = 0, CapFromSetting = false, VSync = false };
        if (result.GetValue(Fps) is { } fps) host = host with { TargetFps = fps, CapFromSetting = false, VSync = false };
        if (result.GetValue(NoSound)) host = host with { Audio = false };
        if (result.GetValue(Window) is { } size) host = host with { WindowWidth = size.Width, WindowHeight = size.Height };
        if (result.GetValue(RenderScale) is { } scale) host = host with { RenderScale = scale };
        if (result.GetValue(ThroughTarget)) host = host with { DrawDirect = false };
        if (result.GetValue(NoHeapTuning)) host = host with { TuneNativeHeap = false };
        if (result.GetValue(NoCull)) host = host with { CullHidden = false };

        var frames = result.GetValue(Frames);
        // A screenshot wants the same picture every run: a set number of steps, not of milliseconds.
        if (result.GetValue(Screenshot) is { } path) host = host with { ScreenshotPath = path, ExitAfterFrames = frames ?? 10, Lockstep = true };
        else if (frames is { } f) host = host with { ExitAfterFrames = f };
        if (result.GetValue(RecordDraws) is { } record) host = host with { RecordDrawsPath = record, ExitAfterFrames = frames ?? 10 };
        if (result.GetValue(HoldAfter) is { } hold) host = host with { HoldAfterFrames = hold };
        // Every step drawn, so the pictures are evenly spaced in game time.
        if (result.GetValue(Lockstep) || film != null) host = host with { Lockstep = true };

        options = new LaunchOptions
        {
            Host = host,
            Stats = result.GetValue(Stats),
            Scene = result.GetValue(Scene) ?? 0,
            Autoplay = autoplay,
            Tour = tour,
            Film = film,
            TextSize = result.GetValue(TextSize),
            CrashTest = result.GetValue(CrashTest),
            Language = result.GetValue(Language),
        };
        return null;
    }

    /// <summary>The command with every option; <c>--help</c> prints them all.</summary>
    public RootCommand Command => _root;

    /// <param name="languages">The codes <c>--language</c> takes, the first the default; none: the option takes any code.</param>
    public LaunchCommandLine(int lastScene, IReadOnlyList<string>? languages = null)
    {
        var root = _root = new RootCommand("Emberfist, a side-view fighting game.");
        // Our own --version prints the game's version, not the assembly's build string.
        foreach (var v in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(v);

        Scene = new Option<int?>("--scene")
        {
            HelpName = "N",
            Description = $"Open the scene with this build index (0 to {lastScene}) first.",
            CustomParser = r => WholeNumber(r, 0, lastScene, $"--scene needs a build index from 0 to {lastScene}."),
        };

        var codes = languages is { Count: > 0 } ? string.Join(", ", languages) : "a language code";
        Language = new Option<string?>("--language")
        {
            HelpName = "CODE",
            Description = $"Speak this language ({codes}) over the setting, without saving it; with --tour, pictures every screen in it.",
            CustomParser = r => r.Tokens.Count == 1 && Known(r.Tokens[0].Value, languages) is { } code
                ? code
                : RefuseText(r, $"--language needs one of: {codes}."),
        };

        foreach (var o in new Option[] { Scene, Autoplay, Tour, TextSize, Language, CrashTest, Screenshot, RecordDraws, Frames, HoldAfter, Lockstep, Stats, NoSound, Uncapped, Fps, Window, RenderScale, ThroughTarget, NoCull, NoHeapTuning, Version })
            root.Options.Add(o);

        // The film's numbers mean nothing without a folder to film into.
        var filmOptions = new Option[] { FilmEvery, FilmFrom, FilmCount, FilmLevel, FilmHero };
        foreach (var o in filmOptions.Prepend(Film)) root.Options.Add(o);
        root.Validators.Add(r =>
        {
            if (r.GetResult(Film) != null) return;
            foreach (var o in filmOptions.Where(o => r.GetResult(o) != null)) r.AddError($"{o.Name} needs --film DIR.");
        });
    }

    /// <summary>
    /// Accepts one token holding a whole number from min to max, both included. A leading sign is
    /// allowed, so -1 parses and then fails the range; 1.5, spaces and numbers too big for an int
    /// fail to parse. All of them give the same message, which the caller words because it names
    /// the option.
    /// </summary>
    private static int? WholeNumber(ArgumentResult r, int min, int max, string message)
    {
        if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) &&
            n >= min && n <= max)
            return n;
        r.AddError(message);
        // The null is only a filler: the error added above makes Parse stop before it reads the
        // value.
        return null;
    }

    /// <summary>
    /// Splits on a lower-case x and wants exactly two parts of plain digits. 320x180 just passes;
    /// 320x179, 1600X900, 1600x and 1600x900x2 all end in the error.
    /// </summary>
    private static (int Width, int Height)? ParseSize(ArgumentResult r)
    {
        var parts = r.Tokens.Count == 1 ? r.Tokens[0].Value.Split('x') : [];
        if (parts is [var ws, var hs] && int.TryParse(ws, NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(hs, NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w >= 320 && h >= 180)
            return (w, h);
        r.AddError("--window needs a size like 1600x900, at least 320x180.");
        return null;
    }
}
