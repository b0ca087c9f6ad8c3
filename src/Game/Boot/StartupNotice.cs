namespace Emberfist.Boot;

/// <summary>A message for the player from start-up (a profile moved aside), shown once; a service of the world.</summary>
public sealed class StartupNotice
{
    private string? _pending;

    public void Set(string? message) => _pending = message;

    public string? Take()
    {
        var m = _pending;
        _pending = null;
        return m;
    }
}
