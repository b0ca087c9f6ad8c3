namespace Emberfist.Boot;

/// <summary>A message for the player from start-up (a profile moved aside), shown once.</summary>
public static class StartupNotice
{
    private static string? _pending;

    public static void Set(string? message) => _pending = message;

    public static string? Take()
    {
        var m = _pending;
        _pending = null;
        return m;
    }
}
