using Raylib_cs;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Emberfist.Engine.Raylib;

/// <summary>Gives the open window its icon, so the title bar and task list show the same picture as the menu entry.</summary>
public static class WindowIcon
{
    /// <summary>Straight-alpha RGBA8 rows, top to bottom. Does nothing without an open window; the pixels are copied.</summary>
    public static unsafe void Set(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width}x{height} RGBA8 pixels, got {rgba.Length} bytes.", nameof(rgba));
        if (!IsWindowReady()) return;
        fixed (byte* p = rgba)
        {
            SetWindowIcon(new RlImage
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
