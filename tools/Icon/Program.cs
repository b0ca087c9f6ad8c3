using System.CommandLine;
using Emberfist.Art;
using Emberfist.Cli;
using Emberfist.Engine;

// Writes the game's icon into a folder: emberfist-SIZE.png at the sizes the Linux packages carry, emberfist.ico for
// the Windows exe and emberfist.icns for the macOS app.
var folderArgument = new Argument<string>("FOLDER") { Description = "Where the pictures go; made if it is not there." };
var root = new RootCommand($"Paints the game's icon into FOLDER as emberfist-SIZE.png ({string.Join(", ", GameIcon.PackageSizes)} pixels), emberfist.ico and emberfist.icns.") { folderArgument };
if (ToolCommand.Parse(root, args, out var line) is { } exit) return exit;

var folder = line.GetRequiredValue(folderArgument);
Directory.CreateDirectory(folder);
foreach (var size in GameIcon.PackageSizes)
{
    var path = Path.Combine(folder, $"emberfist-{size}.png");
    Png.WriteRgba(path, GameIcon.Paint(size), size, size);
    Console.WriteLine(path);
}
// The containers paint each size afresh rather than scale a PNG, so small entries stay sharp.
var ico = Path.Combine(folder, "emberfist.ico");
using (var file = File.Create(ico)) IconFile.WriteIco(file, GameIcon.IcoSizes, GameIcon.Paint);
Console.WriteLine(ico);
var icns = Path.Combine(folder, "emberfist.icns");
using (var file = File.Create(icns)) IconFile.WriteIcns(file, GameIcon.IcnsSizes, GameIcon.Paint);
Console.WriteLine(icns);
return 0;
