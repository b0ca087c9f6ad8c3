using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberfist.RawBaseline;

/// <summary>
/// A frame the game recorded (<c>--record-draws DIR</c>), played back with the same Raylib calls. DIR/draws.txt is
/// text, one call a line, numbers in invariant culture, floats as written by "R" (they read back to the same bits):
/// <code>
/// emberfist-draws 1
/// window W H resizable            the window the frame was drawn in
/// heap tuned|default              whether the game had set glibc's heap (see --tune-heap)
/// texture ID W H bilinear|point clamp|repeat FILE|target NAME
/// shader NAME FILE                a fragment shader's source, FILE a plain name in DIR
/// begin-drawing | end-drawing | begin-target ID | end-target | end-blend | end-2d | end-shader
/// begin-shader NAME
/// clear R G B A
/// blend-factors SRC DST SRC_ALPHA DST_ALPHA EQ EQ_ALPHA
/// begin-blend MODE
/// begin-2d ZOOM
/// quad ID SX SY SW SH DX DY DW DH OX OY ROTATION R G B A                        DrawTexturePro
/// npatch ID SX SY SW SH LEFT TOP RIGHT BOTTOM LAYOUT DX DY DW DH OX OY ROT R G B A   DrawTextureNPatch
/// rect X Y W H R G B A                                                          DrawRectangleV
/// default-text SIZE SPACING X Y R G B A TEXT...                                 DrawTextEx, Raylib's built-in font
/// </code>
/// Texture FILEs are PNGs of the GPU's own pixels, loaded here as RGBA8 with one mip level, like the game's.
/// </summary>
internal sealed class Replay : IDisposable
{
    private enum Op : byte
    {
        BeginDrawing,
        EndDrawing,
        BeginTarget,
        EndTarget,
        Clear,
        BlendFactors,
        BeginBlend,
        EndBlend,
        Begin2D,
        End2D,
        BeginShader,
        EndShader,
        Quad,
        NPatch,
        Rect,
        DefaultText,
    }

    private struct Call
    {
        public Op Op;
        public int Texture;
        public Rectangle Source;
        public Rectangle Dest;
        public Vector2 Origin;
        public float Rotation;
        public Color Color;
        public NPatchInfo Patch;
        public int A, B, C, D, E, F;
        public float Size, Spacing;
        public string? Text;
    }

    private readonly record struct ShaderLine(string Name, string Source);

    private readonly record struct TextureLine(uint Id, int Width, int Height, bool Smooth, bool Clamp, string Source);

    private readonly Call[] _calls;
    private readonly TextureLine[] _textureLines;
    private readonly ShaderLine[] _shaderLines;
    private Shader[] _shaders = [];
    private Texture2D[] _textures = [];
    private RenderTexture2D?[] _targets = [];
    private readonly string _folder;

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public bool HeapTuned { get; }

    /// <summary>Draw calls in the frame (quads, nine-slices, rects, texts), as the game's stats count them.</summary>
    public int DrawCalls { get; }

    /// <summary>The frame goes through a render texture first.</summary>
    public bool ThroughTarget => _textureLines.Any(t => t.Source == "target");

    private Replay(string folder, Call[] calls, TextureLine[] textures, ShaderLine[] shaders, int width, int height, bool heapTuned)
    {
        _folder = folder;
        _calls = calls;
        _textureLines = textures;
        _shaderLines = shaders;
        WindowWidth = width;
        WindowHeight = height;
        HeapTuned = heapTuned;
        DrawCalls = calls.Count(c => c.Op is Op.Quad or Op.NPatch or Op.Rect or Op.DefaultText);
    }

    /// <summary>Reads DIR/draws.txt; needs no window.</summary>
    public static Replay Read(string folder)
    {
        var lines = File.ReadAllLines(Path.Combine(folder, "draws.txt"));
        if (lines.Length == 0 || lines[0] != "emberfist-draws 1") throw new FormatException($"{folder}/draws.txt is not a recorded frame.");
        var textures = new List<TextureLine>();
        var shaders = new List<ShaderLine>();
        var calls = new List<Call>();
        int width = 0, height = 0;
        var heap = false;
        for (var n = 1; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0) continue;
            var w = line.Split(' ');
            try
            {
                switch (w[0])
                {
                    case "window": (width, height) = (I(w[1]), I(w[2])); break;
                    case "heap": heap = w[1] == "tuned"; break;
                    case "texture": textures.Add(new TextureLine(uint.Parse(w[1], CultureInfo.InvariantCulture), I(w[2]), I(w[3]), w[4] == "bilinear", w[5] == "clamp", w[6])); break;
                    case "shader": shaders.Add(new ShaderLine(w[1], ShaderSource(folder, w[2]))); break;
                    case "begin-shader":
                        var shader = shaders.FindIndex(x => x.Name == w[1]);
                        calls.Add(new Call { Op = Op.BeginShader, A = shader >= 0 ? shader : throw new FormatException($"shader {w[1]} is drawn with but not listed") });
                        break;
                    case "end-shader": calls.Add(new Call { Op = Op.EndShader }); break;
                    case "begin-drawing": calls.Add(new Call { Op = Op.BeginDrawing }); break;
                    case "end-drawing": calls.Add(new Call { Op = Op.EndDrawing }); break;
                    case "begin-target": calls.Add(new Call { Op = Op.BeginTarget, Texture = Index(textures, w[1]) }); break;
                    case "end-target": calls.Add(new Call { Op = Op.EndTarget }); break;
                    case "clear": calls.Add(new Call { Op = Op.Clear, Color = Rgba(w, 1) }); break;
                    case "blend-factors":
                        calls.Add(new Call { Op = Op.BlendFactors, A = I(w[1]), B = I(w[2]), C = I(w[3]), D = I(w[4]), E = I(w[5]), F = I(w[6]) });
                        break;
                    case "begin-blend": calls.Add(new Call { Op = Op.BeginBlend, A = I(w[1]) }); break;
                    case "end-blend": calls.Add(new Call { Op = Op.EndBlend }); break;
                    case "begin-2d": calls.Add(new Call { Op = Op.Begin2D, Size = Fl(w[1]) }); break;
                    case "end-2d": calls.Add(new Call { Op = Op.End2D }); break;
                    case "quad":
                        calls.Add(new Call
                        {
                            Op = Op.Quad,
                            Texture = Index(textures, w[1]),
                            Source = Rect(w, 2),
                            Dest = Rect(w, 6),
                            Origin = new Vector2(Fl(w[10]), Fl(w[11])),
                            Rotation = Fl(w[12]),
                            Color = Rgba(w, 13),
                        });
                        break;
                    case "npatch":
                        calls.Add(new Call
                        {
                            Op = Op.NPatch,
                            Texture = Index(textures, w[1]),
                            Patch = new NPatchInfo { Source = Rect(w, 2), Left = I(w[6]), Top = I(w[7]), Right = I(w[8]), Bottom = I(w[9]), Layout = (NPatchLayout)I(w[10]) },
                            Dest = Rect(w, 11),
                            Origin = new Vector2(Fl(w[15]), Fl(w[16])),
                            Rotation = Fl(w[17]),
                            Color = Rgba(w, 18),
                        });
                        break;
                    case "rect": calls.Add(new Call { Op = Op.Rect, Dest = Rect(w, 1), Color = Rgba(w, 5) }); break;
                    case "default-text":
                        calls.Add(new Call
                        {
                            Op = Op.DefaultText,
                            Size = Fl(w[1]),
                            Spacing = Fl(w[2]),
                            Origin = new Vector2(Fl(w[3]), Fl(w[4])),
                            Color = Rgba(w, 5),
                            Text = string.Join(' ', w.Skip(9)),
                        });
                        break;
                    default: throw new FormatException($"unknown call '{w[0]}'");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException or IOException)
            {
                throw new FormatException($"{folder}/draws.txt line {n + 1}: {e.Message}", e);
            }
        }
        if (width <= 0 || height <= 0) throw new FormatException($"{folder}/draws.txt has no window size.");
        return new Replay(folder, [.. calls], [.. textures], [.. shaders], width, height, heap);
    }

    /// <summary>A shader's source: a plain file name inside the folder, and no bigger than a shader needs.</summary>
    private static string ShaderSource(string folder, string file)
    {
        if (file.Length == 0 || file != Path.GetFileName(file) || file is "." or "..") throw new FormatException($"shader file '{file}' is not a plain name in {folder}");
        var path = Path.Combine(folder, file);
        if (new FileInfo(path).Length > 64 * 1024) throw new FormatException($"shader file {file} is over 64 KiB");
        return File.ReadAllText(path);
    }

    /// <summary>Uploads the textures and makes the render targets; needs the window.</summary>
    public unsafe void Load()
    {
        _textures = new Texture2D[_textureLines.Length];
        _targets = new RenderTexture2D?[_textureLines.Length];
        for (var i = 0; i < _textureLines.Length; i++)
        {
            var t = _textureLines[i];
            if (t.Source == "target")
            {
                var target = LoadRenderTexture(t.Width, t.Height);
                _targets[i] = target;
                _textures[i] = target.Texture;
            }
            else
            {
                var image = LoadImage(Path.Combine(_folder, t.Source));
                if (image.Width != t.Width || image.Height != t.Height) throw new InvalidDataException($"{t.Source} is not {t.Width}x{t.Height}.");
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                _textures[i] = LoadTextureFromImage(image);
                UnloadImage(image);
                SetTextureWrap(_textures[i], t.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            }
            SetTextureFilter(_textures[i], t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        _shaders = new Shader[_shaderLines.Length];
        for (var i = 0; i < _shaderLines.Length; i++)
        {
            _shaders[i] = LoadShaderFromMemory(null, _shaderLines[i].Source);
            if (!IsShaderValid(_shaders[i]) || _shaders[i].Id == Rlgl.GetShaderIdDefault()) throw new InvalidDataException($"shader {_shaderLines[i].Name} does not compile.");
        }
    }

    /// <summary>One frame: every recorded call in order. <paramref name="beforeShow"/> runs before the last end-drawing.</summary>
    public void Draw(Action? beforeShow = null)
    {
        var calls = _calls;
        var textures = _textures;
        for (var i = 0; i < calls.Length; i++)
        {
            ref readonly var c = ref calls[i];
            switch (c.Op)
            {
                case Op.Quad: DrawTexturePro(textures[c.Texture], c.Source, c.Dest, c.Origin, c.Rotation, c.Color); break;
                case Op.NPatch: DrawTextureNPatch(textures[c.Texture], c.Patch, c.Dest, c.Origin, c.Rotation, c.Color); break;
                case Op.Rect: DrawRectangleV(new Vector2(c.Dest.X, c.Dest.Y), new Vector2(c.Dest.Width, c.Dest.Height), c.Color); break;
                case Op.DefaultText: DrawTextEx(GetFontDefault(), c.Text!, c.Origin, c.Size, c.Spacing, c.Color); break;
                case Op.BeginDrawing: BeginDrawing(); break;
                case Op.EndDrawing:
                    if (beforeShow != null && i == LastEndDrawing()) beforeShow();
                    EndDrawing();
                    break;
                case Op.BeginTarget: BeginTextureMode(_targets[c.Texture]!.Value); break;
                case Op.EndTarget: EndTextureMode(); break;
                case Op.Clear: ClearBackground(c.Color); break;
                case Op.BlendFactors: Rlgl.SetBlendFactorsSeparate(c.A, c.B, c.C, c.D, c.E, c.F); break;
                case Op.BeginBlend: BeginBlendMode((BlendMode)c.A); break;
                case Op.EndBlend: EndBlendMode(); break;
                case Op.Begin2D: BeginMode2D(new Camera2D { Zoom = c.Size }); break;
                case Op.End2D: EndMode2D(); break;
                case Op.BeginShader: BeginShaderMode(_shaders[c.A]); break;
                case Op.EndShader: EndShaderMode(); break;
            }
        }
    }

    private int LastEndDrawing() => Array.FindLastIndex(_calls, c => c.Op == Op.EndDrawing);

    /// <summary>The picture as the game's screenshot reads it: the render texture when there is one, else the back buffer (call before it is shown).</summary>
    public Image ReadPicture()
    {
        var target = Array.FindIndex(_targets, t => t != null);
        if (target < 0) return LoadImageFromScreen();
        var image = LoadImageFromTexture(_targets[target]!.Value.Texture);
        ImageFlipVertical(ref image);
        return image;
    }

    public void Dispose()
    {
        foreach (var shader in _shaders) UnloadShader(shader);
        for (var i = 0; i < _textures.Length; i++)
        {
            if (_targets[i] is { } target) UnloadRenderTexture(target);
            else if (_textures[i].Id != 0) UnloadTexture(_textures[i]);
        }
    }

    private static int Index(List<TextureLine> textures, string id)
    {
        var i = textures.FindIndex(t => t.Id.ToString(CultureInfo.InvariantCulture) == id);
        return i >= 0 ? i : throw new FormatException($"texture {id} is drawn with but not listed");
    }

    private static int I(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static float Fl(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static Rectangle Rect(string[] w, int at) => new(Fl(w[at]), Fl(w[at + 1]), Fl(w[at + 2]), Fl(w[at + 3]));

    private static Color Rgba(string[] w, int at) => new(byte.Parse(w[at], CultureInfo.InvariantCulture), byte.Parse(w[at + 1], CultureInfo.InvariantCulture),
        byte.Parse(w[at + 2], CultureInfo.InvariantCulture), byte.Parse(w[at + 3], CultureInfo.InvariantCulture));
}
