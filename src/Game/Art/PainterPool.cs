using System.Buffers;

namespace Emberfist.Art;

/// <summary>
/// Scratch arrays for painting. Canvases share one private pool while any content build is open; when the last one
/// closes the pool is let go, so the hundred-odd megabytes of float rows painting needs do not outlive it.
/// Canvases made with no build open take plain arrays.
/// </summary>
public static class PainterPool
{
    private static readonly Lock Gate = new();
    private static ArrayPool<float>? _floats;
    private static ArrayPool<int>? _ints;
    private static int _open;

    public static IDisposable Open()
    {
        lock (Gate)
        {
            if (_open++ == 0)
            {
                // Big enough for a band of a screen; busy enough for every painting worker at once.
                _floats = ArrayPool<float>.Create(1 << 24, 64);
                _ints = ArrayPool<int>.Create(1 << 20, 16);
            }
        }
        return new Scope();
    }

    internal static (ArrayPool<float>? Floats, ArrayPool<int>? Ints) Current
    {
        get
        {
            lock (Gate) return (_floats, _ints);
        }
    }

    private static void Close()
    {
        lock (Gate)
        {
            if (--_open > 0) return;
            _floats = null;
            _ints = null;
        }
    }

    private sealed class Scope : IDisposable
    {
        private int _closed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _closed, 1) == 0) Close();
        }
    }
}
