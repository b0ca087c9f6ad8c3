using System.CommandLine;
using Emberfist.Art.Font;
using Emberfist.Cli;
using Emberfist.Engine;

// Writes a proof sheet of the game's font: every glyph as baked, at each size asked for, the way the game draws text
// (gold letters over their dark outline on the dusk backdrop), then a few lines of words to read.
var fileArgument = new Argument<string>("FILE") { Description = "The PNG to write." };
var sizesOption = new Option<float[]>("--size")
{
    HelpName = "PIXELS",
    Description = "Baked sizes to show, in pixels; each must be one of " + string.Join(", ", GameFont.Sizes) + ".",
    DefaultValueFactory = _ => [GameFont.Sizes[^2], GameFont.Sizes[0]],
    AllowMultipleArgumentsPerToken = true,
};
sizesOption.Validators.Add(r =>
{
    foreach (var s in r.GetValueOrDefault<float[]>() ?? [])
        if (!GameFont.Sizes.Contains(s))
        {
            r.AddError($"--size {s} is not a baked size ({string.Join(", ", GameFont.Sizes)}).");
            return;
        }
});
var charsOption = new Option<string?>("--chars") { HelpName = "TEXT", Description = "Only these characters (all of the font when not given)." };
var widthOption = ToolCommand.Number("--width", "PIXELS", 400, 8000, 1600, "Width of the sheet.");
var root = new RootCommand("Writes a proof sheet of every glyph of the game's font to FILE.") { fileArgument, sizesOption, charsOption, widthOption };
if (ToolCommand.Parse(root, args, out var line) is { } exit) return exit;

var sizes = line.GetValue(sizesOption)!;
var font = GameFont.Build();
var chars = line.GetValue(charsOption) is { Length: > 0 } only ? only : font.Characters;
var sheet = FontSheet.Paint(font, chars, sizes, line.GetValue(widthOption));
var path = line.GetRequiredValue(fileArgument);
Png.WriteOpaque(sheet, path);
Console.WriteLine($"{path}: {chars.Length} characters at {string.Join(", ", sizes)} px, {sheet.Width}x{sheet.Height}");
return 0;
