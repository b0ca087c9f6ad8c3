using System.CommandLine;
using Emberfist.Art;
using Emberfist.Cli;
using Emberfist.Engine;

// Writes the game's icon as emberfist-SIZE.png into a folder, at the sizes the desktop package carries.
var folderArgument = new Argument<string>("FOLDER") { Description = "Where the pictures go; made if it is not there." };
var root = new RootCommand($"Paints the game's icon into FOLDER as emberfist-SIZE.png, at {string.Join(", ", GameIcon.PackageSizes)} pixels.") { folderArgument };
if (ToolCommand.Parse(root, args, out var line) is { } exit) return exit;

var folder = line.GetRequiredValue(folderArgument);
Directory.CreateDirectory(folder);
foreach (var size in GameIcon.PackageSizes)
{
    var path = Path.Combine(folder, $"emberfist-{size}.png");
    Png.WriteRgba(path, GameIcon.Paint(size), size, size);
    Console.WriteLine(path);
}
return 0;
