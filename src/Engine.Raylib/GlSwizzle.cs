using System.Runtime.InteropServices;
using Raylib_cs;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// Shows a one-channel texture as white with that channel as alpha. Raylib has no call for a texture's swizzle, so
/// this one GL call goes to the system's GL library; where it can't be found, textures keep a format Raylib knows.
/// </summary>
internal static unsafe class GlSwizzle
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = Find();

    public static bool Available => TexParameteriv != null;

    /// <summary>Sets the swizzle on texture <paramref name="id"/> (a current GL context needed); false when it can't.</summary>
    public static bool ShowAsWhiteAlpha(uint id)
    {
        if (TexParameteriv == null || id == 0) return false;
        var mask = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(id);
        TexParameteriv(Texture2D, TextureSwizzleRgba, mask);
        Rlgl.DisableTexture();
        return true;
    }

    private static delegate* unmanaged<int, int, int*, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var f))
                return (delegate* unmanaged<int, int, int*, void>)f;
        }
        return null;
    }
}
