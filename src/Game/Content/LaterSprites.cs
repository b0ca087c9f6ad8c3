using System.Runtime.ExceptionServices;

namespace Emberfist.Content;

/// <summary>
/// A group of sprites painted after the start: a painter in the background makes them when it gets to them, and
/// whoever needs them first (a scene looking one up) makes them on the spot or waits for the painter to finish.
/// </summary>
public sealed class LaterSprites
{
    private readonly Func<bool, ContentCatalog> _make;
    private readonly object _gate = new();
    private int _state;
    private ContentCatalog? _sprites;
    private ExceptionDispatchInfo? _error;

    /// <param name="make">Paints the group; its argument says someone waits, so it may take every core.</param>
    public LaterSprites(string name, Func<bool, ContentCatalog> make)
    {
        Name = name;
        _make = make;
    }

    /// <summary>Names the group, for the order painters take groups in.</summary>
    public string Name { get; }

    public bool IsMade => Volatile.Read(ref _state) == 2;

    /// <summary>Runs on the painted sprites before anyone sees them; set it before the group can be made.</summary>
    public Action<ContentCatalog>? WhenMade { get; set; }

    /// <summary>Makes the group on this thread unless it was begun already; false then.</summary>
    public bool TryMake(bool waited = false)
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) return false;
        try
        {
            var sprites = _make(waited);
            sprites.MarkOpaqueCentres();
            WhenMade?.Invoke(sprites);
            _sprites = sprites;
        }
        catch (Exception e)
        {
            _error = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            lock (_gate)
            {
                Volatile.Write(ref _state, 2);
                Monitor.PulseAll(_gate);
            }
        }
        return true;
    }

    /// <summary>The group's sprites, made now if nobody began them; throws what painting threw.</summary>
    public ContentCatalog Sprites
    {
        get
        {
            if (!TryMake(waited: true))
                lock (_gate)
                    while (Volatile.Read(ref _state) != 2) Monitor.Wait(_gate);
            _error?.Throw();
            return _sprites!;
        }
    }
}
