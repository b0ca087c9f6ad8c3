using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Emberfist.Engine.Raylib;

/// <summary>How a texture a recorded frame drew with was made: its pixels come from the GPU, the rest from here.</summary>
internal readonly record struct RecordedTexture(Texture2D Texture, bool Smooth, bool Clamp, string Name, bool IsTarget = false);

/// <summary>
/// One frame's Raylib calls as lines of text, and the textures they drew with read back from the GPU as PNGs, into a
/// folder bench/RawBaseline replays. The format is in bench/RawBaseline/Replay.cs.
/// </summary>
internal sealed class FrameRecorder
{
    public const string FileName = "draws.txt";

    private readonly StringBuilder _calls = new();
    private readonly List<uint> _textures = new();
    private readonly Dictionary<string, string> _shaders = new();

    public void Line(string line) => _calls.Append(line).Append('\n');

    private void Use(uint id)
    {
        if (!_textures.Contains(id)) _textures.Add(id);
    }

    public void Target(uint textureId)
    {
        Use(textureId);
        Line(FormattableString.Invariant($"begin-target {textureId}"));
    }

    /// <summary>A fragment shader drawn with from here on; its source goes beside the calls as NAME.fs.</summary>
    public void Shader(string name, string fragment)
    {
        _shaders[name] = fragment;
        Line($"begin-shader {name}");
    }

    public void Quad(uint id, Rectangle s, Rectangle d, Vector2 origin, float rotation, RlColor tint)
    {
        Use(id);
        Line(FormattableString.Invariant(
            $"quad {id} {R(s)} {R(d)} {RawDraws.F(origin.X)} {RawDraws.F(origin.Y)} {RawDraws.F(rotation)} {RawDraws.C(tint)}"));
    }

    public void NPatch(uint id, NPatchInfo p, Rectangle d, Vector2 origin, float rotation, RlColor tint)
    {
        Use(id);
        Line(FormattableString.Invariant(
            $"npatch {id} {R(p.Source)} {p.Left} {p.Top} {p.Right} {p.Bottom} {(int)p.Layout} {R(d)} {RawDraws.F(origin.X)} {RawDraws.F(origin.Y)} {RawDraws.F(rotation)} {RawDraws.C(tint)}"));
    }

    private static string R(Rectangle r) => $"{RawDraws.F(r.X)} {RawDraws.F(r.Y)} {RawDraws.F(r.Width)} {RawDraws.F(r.Height)}";

    /// <summary>
    /// Writes the calls and every texture they used into <paramref name="folder"/>. Needs the window that drew them:
    /// the pixels are read back from the GPU, so they are exactly what was drawn with.
    /// </summary>
    public void Write(string folder, int windowWidth, int windowHeight, bool heapTuned, Func<uint, RecordedTexture?> describe)
    {
        Directory.CreateDirectory(folder);
        var head = new StringBuilder();
        head.Append("emberfist-draws 1\n");
        head.Append(CultureInfo.InvariantCulture, $"window {windowWidth} {windowHeight} resizable\n");
        head.Append(heapTuned ? "heap tuned\n" : "heap default\n");
        foreach (var id in _textures)
        {
            if (describe(id) is not { } t) throw new InvalidOperationException($"Texture {id} was drawn with but nothing here made it.");
            var filter = t.Smooth ? "bilinear" : "point";
            var wrap = t.Clamp ? "clamp" : "repeat";
            string source;
            if (t.IsTarget) source = "target";
            else
            {
                source = FormattableString.Invariant($"tex-{id}.png");
                var image = LoadImageFromTexture(t.Texture);
                try
                {
                    // One channel only comes from white pictures kept as their alpha: the replay loads RGBA8.
                    if (t.Texture.Format == PixelFormat.UncompressedGrayscale) WhiteFromAlpha(ref image);
                    else ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    if (!ExportImage(image, Path.Combine(folder, source))) throw new IOException($"Could not write {Path.Combine(folder, source)}.");
                }
                finally
                {
                    UnloadImage(image);
                }
            }
            head.Append(CultureInfo.InvariantCulture, $"texture {id} {t.Texture.Width} {t.Texture.Height} {filter} {wrap} {source} {(t.Name.Length > 0 ? t.Name.Replace(' ', '_') : "-")}\n");
        }
        foreach (var (name, fragment) in _shaders)
        {
            File.WriteAllText(Path.Combine(folder, name + ".fs"), fragment);
            head.Append(CultureInfo.InvariantCulture, $"shader {name} {name}.fs\n");
        }
        File.WriteAllText(Path.Combine(folder, FileName), head.Append(_calls).ToString());
    }

    private static unsafe void WhiteFromAlpha(ref RlImage image)
    {
        var count = image.Width * image.Height;
        var rgba = (byte*)MemAlloc((uint)(count * 4));
        var alpha = (byte*)image.Data;
        for (var i = 0; i < count; i++)
        {
            rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = 255;
            rgba[4 * i + 3] = alpha[i];
        }
        MemFree(image.Data);
        image.Data = rgba;
        image.Format = PixelFormat.UncompressedR8G8B8A8;
    }
}
