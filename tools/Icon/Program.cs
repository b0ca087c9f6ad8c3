using Emberfist.Art;
using Emberfist.Engine;

// Writes the game's icon as emberfist-SIZE.png into a folder, at the sizes the desktop package carries.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: emberfist-icon FOLDER");
    return 2;
}
Directory.CreateDirectory(args[0]);
foreach (var size in GameIcon.PackageSizes)
{
    var path = Path.Combine(args[0], $"emberfist-{size}.png");
    Png.WriteRgba(path, GameIcon.Paint(size), size, size);
    Console.WriteLine(path);
}
return 0;
