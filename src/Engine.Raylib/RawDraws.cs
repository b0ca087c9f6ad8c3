using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// Every Raylib call a frame is drawn with, in one place, so one frame's calls can be written down exactly as they
/// are made (after culling and text layout) for bench/RawBaseline to replay. Without a recorder each is the bare call
/// and one null check.
/// </summary>
internal static unsafe class RawDraws
{
    public static FrameRecorder? Recorder;

    public static void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint)
    {
        Recorder?.Quad(texture.Id, source, dest, origin, rotation, tint);
        DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    public static void NPatch(Texture2D texture, NPatchInfo patch, Rectangle dest, Vector2 origin, float rotation, RlColor tint)
    {
        Recorder?.NPatch(texture.Id, patch, dest, origin, rotation, tint);
        DrawTextureNPatch(texture, patch, dest, origin, rotation, tint);
    }

    public static void Rect(Vector2 position, Vector2 size, RlColor color)
    {
        Recorder?.Line(FormattableString.Invariant($"rect {F(position.X)} {F(position.Y)} {F(size.X)} {F(size.Y)} {C(color)}"));
        DrawRectangleV(position, size, color);
    }

    /// <summary>Raylib's own font (tools and tests; the game draws its text as quads).</summary>
    public static void DefaultText(Font font, sbyte* text, Vector2 position, float size, float spacing, RlColor color)
    {
        Recorder?.Line(FormattableString.Invariant($"default-text {F(size)} {F(spacing)} {F(position.X)} {F(position.Y)} {C(color)} {new string(text)}"));
        DrawTextEx(font, text, position, size, spacing, color);
    }

    public static void BeginWindow()
    {
        Recorder?.Line("begin-drawing");
        BeginDrawing();
    }

    public static void EndWindow()
    {
        Recorder?.Line("end-drawing");
        EndDrawing();
    }

    public static void BeginTarget(RenderTexture2D target)
    {
        Recorder?.Target(target.Texture.Id);
        BeginTextureMode(target);
    }

    public static void EndTarget()
    {
        Recorder?.Line("end-target");
        EndTextureMode();
    }

    public static void Clear(RlColor color)
    {
        Recorder?.Line($"clear {C(color)}");
        ClearBackground(color);
    }

    public static void BlendSeparate(int srcRgb, int dstRgb, int srcAlpha, int dstAlpha, int eqRgb, int eqAlpha)
    {
        Recorder?.Line(FormattableString.Invariant($"blend-factors {srcRgb} {dstRgb} {srcAlpha} {dstAlpha} {eqRgb} {eqAlpha}"));
        Rlgl.SetBlendFactorsSeparate(srcRgb, dstRgb, srcAlpha, dstAlpha, eqRgb, eqAlpha);
    }

    public static void BeginBlend(BlendMode mode)
    {
        Recorder?.Line(FormattableString.Invariant($"begin-blend {(int)mode}"));
        BeginBlendMode(mode);
    }

    public static void EndBlend()
    {
        Recorder?.Line("end-blend");
        EndBlendMode();
    }

    public static void BeginShader(Shader shader, string name, string fragment)
    {
        Recorder?.Shader(name, fragment);
        BeginShaderMode(shader);
    }

    public static void EndShader()
    {
        Recorder?.Line("end-shader");
        EndShaderMode();
    }

    public static void BeginZoom(float zoom)
    {
        Recorder?.Line($"begin-2d {F(zoom)}");
        BeginMode2D(new Camera2D { Zoom = zoom });
    }

    public static void EndZoom()
    {
        Recorder?.Line("end-2d");
        EndMode2D();
    }

    /// <summary>Floats as the shortest text that reads back to the same bits.</summary>
    internal static string F(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    internal static string C(RlColor c) => FormattableString.Invariant($"{c.R} {c.G} {c.B} {c.A}");
}
