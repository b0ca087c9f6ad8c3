/*
 * Takes the page's options from the Command of the same LaunchCommandLine type the game defines,
 * so an option changed there reaches the page with no edit here, while the tagline, description
 * and file list are literals in the call below and must be kept in step by hand.
 */
using System.CommandLine;
using Emberfist.Cli;
using Emberfist.Content;
using Emberfist.Engine.Host;

// Prints the game's manual page, emberfist.6, from the same option objects its --help prints.
var root = new RootCommand("Prints the manual page of the game (troff, man section 6) to the console.");
if (ToolCommand.Parse(root, args, out _) is { } exit) return exit;

var version = typeof(LaunchCommandLine).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
Console.Out.Write(ManualPage.Write(new LaunchCommandLine(SceneIndex.Battle, Emberfist.Text.Languages.Codes).Command, "emberfist", version,
    "single-player 2D side-view fighting game",
    "Emberfist is a fighting game for one player: pick a hero, pick a level, and fight its waves of bosses. " +
    "Every picture and sound is made by the game's own code. Started without options it opens its window on the home screen.",
    [
        ("~/.local/share/emberfist/profile.db", "Your progress, saved as you play ($XDG_DATA_HOME/emberfist when that is set)."),
        ("~/.cache/emberfist", "The painted art, kept between starts so the game opens faster ($XDG_CACHE_HOME/emberfist when that is set); made again when deleted."),
    ]));
return 0;
