namespace Emberfist.Engine.Platform;

public interface IUrlOpener
{
    /// <summary>Asks the system browser to show the page; returns false when nothing was opened.</summary>
    bool Open(Uri address);
}

public sealed class NullUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public bool Open(Uri address)
    {
        Opened.Add(address);
        return true;
    }
}
