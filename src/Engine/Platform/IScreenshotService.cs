namespace Emberfist.Engine.Platform;

/// <summary>Pictures of what the player sees, for tools that document the game. The platform decides how.</summary>
public interface IScreenshotService
{
    /// <summary>Saves the next frame drawn after this call as a PNG at <paramref name="path"/>.</summary>
    void Capture(string path);

    /// <summary>Screenshots written so far: a caller waits for it to move past the count it saw when asking.</summary>
    int Saved { get; }
}

/// <summary>Where nothing is drawn: every capture counts as taken at once, and the paths are kept.</summary>
public sealed class NullScreenshotService : IScreenshotService
{
    private readonly List<string> _paths = new();

    public IReadOnlyList<string> Paths => _paths;

    public void Capture(string path) => _paths.Add(path);

    public int Saved => _paths.Count;
}
