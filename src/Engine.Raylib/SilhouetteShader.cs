using Raylib_cs;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// Draws a sprite as its shape in the tint's colour, from the sprite's own texture: a hit's flash needs no white copy
/// of every frame it lights. Raylib's default vertex shader feeds it.
/// </summary>
internal static class SilhouetteShader
{
    public const string Name = "silhouette";

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 tint = fragColor * colDiffuse;
            finalColor = vec4(tint.rgb, tint.a * texture(texture0, fragTexCoord).a);
        }
        """;

    /// <summary>The shader, or null where the driver refused it (the flash is then drawn as a plain tinted sprite).</summary>
    public static unsafe Shader? Load()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(Fragment + "\0");
        Shader shader;
        fixed (byte* fs = bytes) shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (Raylib_cs.Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return shader;
        return null;
    }
}
