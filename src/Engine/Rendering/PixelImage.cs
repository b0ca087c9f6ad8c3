namespace Emberfist.Engine;

/// <summary>Is handed an image's pixels, rows from the top, RGBA; the span is valid only during the call.</summary>
public delegate void PixelSink(ReadOnlySpan<byte> pixels);

/// <summary>Hands an image's pixels to a sink, e.g. straight from a file mapped into memory.</summary>
public delegate void PixelSource(PixelSink sink);

/// <summary>
/// An RGBA8 picture in memory: what art code paints and the platform uploads once as a texture.
/// Bump <see cref="Version"/> after changing pixels so the platform uploads them again.
/// An image that can read its pixels again (<see cref="Reload"/>, e.g. from the art cache on disk) does not keep them
/// once the platform holds the texture: they come back only when asked for.
/// </summary>
public sealed class PixelImage
{
    private static int _nextId;
    private byte[]? _pixels;

    public PixelImage(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Image needs a size.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>An image whose pixels are read on first use, from <paramref name="load"/>, and again after each release.</summary>
    public PixelImage(int width, int height, string name, PixelSource load)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Image needs a size.");
        ArgumentNullException.ThrowIfNull(load);
        Width = width;
        Height = height;
        Name = name;
        Reload = load;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, 4 bytes per pixel: R, G, B, A. Read back through <see cref="Reload"/> if they were released.</summary>
    public byte[] Pixels => _pixels ?? LoadPixels();

    /// <summary>The pixels are in memory now.</summary>
    public bool HasPixels => _pixels != null;

    /// <summary>Gives the same pixels again after <see cref="ReleasePixels"/>; null while nothing holds a copy.</summary>
    public PixelSource? Reload { get; set; }

    /// <summary>Which group of scenes draws this image, so its texture can go when none of them shows; null for all.</summary>
    public string? Scope { get; set; }

    /// <summary>Drops the pixels when they can be read again; returns whether they were dropped.</summary>
    public bool ReleasePixels()
    {
        if (Reload == null || _pixels == null) return false;
        _pixels = null;
        return true;
    }

    public int Version { get; private set; }

    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    /// <summary>Hands the pixels to <paramref name="use"/> without keeping them here when they were released.</summary>
    public void UsePixels(PixelSink use)
    {
        if (_pixels is { } held)
        {
            use(held);
            return;
        }
        (Reload ?? throw Released())(pixels =>
        {
            if (pixels.Length != Width * Height * 4) throw new InvalidOperationException($"'{Name}' was read back with {pixels.Length} bytes, not {Width * Height * 4}.");
            use(pixels);
        });
    }

    private byte[] LoadPixels()
    {
        var pixels = GC.AllocateUninitializedArray<byte>(Width * Height * 4);
        UsePixels(p => p.CopyTo(pixels));
        return _pixels = pixels;
    }

    private InvalidOperationException Released() => new($"The pixels of '{Name}' were released and cannot be read again.");

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }
}
