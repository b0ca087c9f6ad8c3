namespace Emberfist.Engine.Platform;

public interface IUrlOpener
{
    /// <summary>Asks the system browser to show the page; returns false when nothing was opened.</summary>
    bool Open(Uri address);
}

public sealed class NullUrlOpener : IUrlOpener
{
    private List<Uri>? _opened;

    // Made when first used: every world is handed one as a default, and a list of addresses would load the address type.
    public List<Uri> Opened => _opened ??= new();

    public bool Open(Uri address)
    {
        Opened.Add(address);
        return true;
    }
}

/// <summary>
/// Makes the real opener the first time a page is opened: the system's opener brings in the address and process
/// types, which a game that never opens a page has no use for.
/// </summary>
public sealed class UrlOpenerWhenAsked(Func<IUrlOpener> make) : IUrlOpener
{
    private IUrlOpener? _made;

    public bool Open(Uri address) => (_made ??= make()).Open(address);
}
