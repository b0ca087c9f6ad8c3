/*
 * Defines the geometry of the level map's trail and paints the pictures that go with it. MapTrail
 * holds the world-unit layout: node positions, landscape borders and the curve through all nodes.
 * MapArt.Register only enrols work in a catalog. The ten backdrop panels are separate later groups
 * that share one lazily built path and scenery list, while the small sprites go together into one
 * sheet. PaintPanel then turns world units into pixels and paints from back to front: sky, ranges,
 * land, trail, node shadows, scenery. Noise, colours and fixed random seeds depend on world
 * position or on shared lists, so panels painted separately agree about the same place.
 */
using System.Numerics;
using Emberfist.Art;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Roster;
using Emberfist.Text;
using Canvas = Emberfist.Art.Canvas;

namespace Emberfist.Map;

/// <summary>
/// Where the level map's trail runs, in world units. The painted backdrop and the scene's nodes both read it,
/// so the nodes always stand on the path.
/// </summary>
public static class MapTrail
{
    /// <summary>One node per level.</summary>
    public const int Nodes = InformationBossLevel.LevelCount;
    /// <summary>
    /// Panels times PanelWidth gives a map 96 units long and landscapes 19.2 units wide. The sun in
    /// PaintPanel and the craters in ConeAt stand at fixed world x, so a change of length here
    /// moves the landscape borders but not them.
    /// </summary>
    public const int Panels = 10;
    /// <summary>
    /// At PixelsPerUnit (720 / 5.4 = 133.33) this comes to 1280 px, which has to match the screen
    /// width: each panel is painted on a canvas one screen wide, and the next begins exactly
    /// PanelWidth further on.
    /// </summary>
    public const float PanelWidth = 9.6f;
    public const float PanelHeight = 5.4f;

    /// <summary>The map camera shows 5.4 units over 720 px, so backdrop and node pictures at this density draw 1:1.</summary>
    public const float PixelsPerUnit = Screen.Height / PanelHeight;

    /// <summary>Left and right ends of the painted map (the scene's limit markers).</summary>
    public const float Head = 0f;
    public const float Last = Panels * PanelWidth;

    /// <summary>Five landscapes, twelve levels each.</summary>
    public const int Regions = 5;
    public const float RegionWidth = Last / Regions;

    /// <summary>
    /// Indexed by landscape number, so it needs one key per region; RegionName throws for an index
    /// outside it. It must stay above RegionPhrases, because static initialisers run in textual
    /// order and that one reads this array.
    /// </summary>
    private static readonly string[] RegionKeys = ["map.region.0", "map.region.1", "map.region.2", "map.region.3", "map.region.4"];

    /// <summary>The region's name in the current language.</summary>
    public static string RegionName(int region) => Tr.Get(RegionKeys[region]);

    /// <summary>Every region's name, each in the language of the moment.</summary>
    public static readonly Phrase[] RegionPhrases = [.. RegionKeys.Select(Tr.Say)];

    /// <summary>
    /// The first and last nodes are inset 2.2 units from the ends of the map, so nodes run from x =
    /// 2.2 to x = 93.8 and the trail still has ground on both sides.
    /// </summary>
    private const float FirstX = 2.2f;
    private const float LastX = Last - 2.2f;

    /// <summary>
    /// World position of a node by zero-based index. The index isn't checked: a value outside 0 to
    /// Nodes - 1 simply continues the line and the waves.
    /// </summary>
    public static Vector2 Node(int index)
    {
        // Spacing is even in x. FirstX makes the whole expression float, so the division by Nodes
        // - 1 loses nothing, and the last index lands on LastX.
        var x = FirstX + index * (LastX - FirstX) / (Nodes - 1);
        // Two slow waves make the trail climb and dip without a regular beat.
        var y = -0.55f + 1.0f * MathF.Sin(index * 0.82f + 0.5f) + 0.28f * MathF.Sin(index * 0.31f + 1.3f);
        // The wave terms add up to at most 1.28, so y stays between -1.83 and 0.73, below the
        // painted horizon at 1.25.
        return new Vector2(x, y);
    }

    /// <summary>Landscape index at a world x, 0 to 4.</summary>
    public static int RegionAt(float x) => Math.Clamp((int)MathF.Floor(x / RegionWidth), 0, Regions - 1);

    /// <summary>The path through every node, from beyond the left end to beyond the right end, in short steps.</summary>
    public static List<Vector2> Path(float step = 0.05f)
    {
        // Control points are the nodes plus one extra point 1.5 units beyond each end of the map,
        // so the trail runs off the picture instead of stopping at the first or last node.
        var pts = new List<Vector2>();
        var ctrl = new List<Vector2> { new(Head - 1.5f, Node(0).Y - 0.4f) };
        for (var i = 0; i < Nodes; i++) ctrl.Add(Node(i));
        ctrl.Add(new Vector2(Last + 1.5f, Node(Nodes - 1).Y + 0.4f));
        // Each pass fills the stretch from p1 to p2; p0 and p3 only shape the bend. At both ends
        // the missing neighbour is replaced by the end point itself through Max and Min.
        for (var i = 0; i + 1 < ctrl.Count; i++)
        {
            var p0 = ctrl[Math.Max(i - 1, 0)];
            var p1 = ctrl[i];
            var p2 = ctrl[i + 1];
            var p3 = ctrl[Math.Min(i + 2, ctrl.Count - 1)];
            // The step is measured on the straight distance, so spacing along the curve is
            // approximate: 1.62 units at step 0.05 gives 33 points. The floor of 2 covers very
            // short stretches. A step must be greater than zero.
            var n = Math.Max(2, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / step));
            // k / n stops short of 1, because the next stretch starts at that same point; this
            // avoids duplicates. Only the very last control point is left over, and it is added
            // after the loop.
            for (var k = 0; k < n; k++) pts.Add(CatmullRom(p0, p1, p2, p3, k / (float)n));
        }
        pts.Add(ctrl[^1]);
        return pts;
    }

    /// <summary>
    /// Uniform Catmull-Rom spline: t = 0 gives exactly p1 and t = 1 exactly p2, so the curve passes
    /// through each node. Neighbouring stretches share their direction at the joint, which keeps
    /// the trail free of kinks.
    /// </summary>
    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>
/// The level map and roster pictures: ten backdrop panels that run through five landscapes with the trail painted
/// in, the node and marker sprites, and the roster's cards and stage. Panels are painted as windows onto one long
/// picture (every shape placed in world units), so they meet without a seam.
/// </summary>
public static class MapArt
{
    public const string Lock = "map.lock";
    public const string UnLock = "map.unlock";
    public const string LockMusty = "map.lock.musty";
    public const string UnLockMusty = "map.unlock.musty";
    public const string Badge = "map.badge";
    public const string Musty = "map.musty";

    /// <summary>
    /// Catalog key of a backdrop panel. Register enrols indexes 0 to Panels - 1, and the invariant
    /// culture keeps the key the same in whatever language the game runs.
    /// </summary>
    public static string Panel(int index) => "map.panel" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Panel size in pixels. The per-column tables, the land grid and the raw pixel loops are all
    /// sized by these, so the canvas given to PaintPanel must be exactly W by H.
    /// </summary>
    private const int W = Screen.Width;
    private const int H = Screen.Height;
    private const float Ppu = MapTrail.PixelsPerUnit;

    /// <summary>World y of the horizon; above it sky and far ranges, below it the land the trail crosses.</summary>
    private const float HorizonY = 1.25f;

    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Ink = CelStyle.Ink;
    private static readonly Vector4 Gold = Rgba.Hex("#f2c866");

    /// <summary>
    /// Enrols the pictures without painting them; the catalog runs the callbacks later. The trail
    /// and scenery sit in a Lazy, so the first panel to be painted works them out and the others
    /// reuse the same lists.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        // Each panel is a group of its own: the map's first screens are ready before its far end is painted.
        var trail = new Lazy<(List<Vector2> Path, List<Decor> Decor)>(() =>
        {
            var path = MapTrail.Path();
            return (path, Decorations(path));
        });
        for (var p = 0; p < MapTrail.Panels; p++)
        {
            // The callback runs after the loop has moved on, and a for variable is shared by all
            // its closures. Without this copy each panel would be painted with the final value of
            // p.
            var i = p;
            catalog.AddLater(new LaterSprites(Panel(i), _ =>
            {
                // The canvas is disposed when the callback ends, so its pixels are copied into the
                // image before the sprite is built on it.
                using var c = new Canvas(W, H);
                PaintPanel(c, i, trail.Value.Path, trail.Value.Decor);
                var img = new PixelImage(W, H, Panel(i));
                c.CopyTo(c.Full, img.Pixels, 0, W * 4);
                var panel = new ContentCatalog();
                // The pivot is the left edge at half height, which matches PaintPanel: pixel
                // column 0 is world x = panel * PanelWidth and the middle row is world y = 0. The
                // sprite's key must equal the one listed for this group.
                panel.AddSprite(Panel(i), new Sprite(img, new RectInt(0, 0, W, H), new Vector2(0f, 0.5f), Ppu, Panel(i)));
                return panel;
            }), [Panel(i)]);
        }

        // Name, size in pixels, pivot, density and painter for each small sprite. The painters use
        // fixed centres and radii, so size and numbers change together: an open node of radius 50
        // has a glow of 16 px, 66 in all, inside the 68 px half width of its picture.
        var items = new List<(string Name, int W, int H, Vector2 Pivot, float Ppu, Action<Canvas> Paint)>
        {
            (UnLock, 136, 136, new(0.5f, 0.5f), Ppu, c => Node(c, 68, 68, 50, special: false, open: true)),
            (Lock, 136, 136, new(0.5f, 0.5f), Ppu, c => Node(c, 68, 68, 44, special: false, open: false)),
            (UnLockMusty, 170, 170, new(0.5f, 0.5f), Ppu, c => Node(c, 85, 85, 60, special: true, open: true)),
            (LockMusty, 170, 170, new(0.5f, 0.5f), Ppu, c => Node(c, 85, 85, 56, special: true, open: false)),
            (Badge, 72, 72, new(0.5f, 0.5f), Ppu, BadgeArt),
            (Musty, 128, 250, new(0.5f, 0f), Ppu, MarkerArt),
            (RosterArt.Glow, 240, 170, new(0.5f, 0.5f), Ppu, c => c.Glow(new Ellipse(120, 85, 46, 22), 58, Rgba.Hex("#ffc25a").A(0.75f), 1.6f)),
        };
        items.AddRange(RosterArt.Items());
        Pack(catalog, items);
    }

    /// <summary>
    /// Joins all the small pictures into one later group named "menus", painted together as a
    /// sheet. The names handed over beside it tell the catalog which keys that group answers for,
    /// so they come from the same list as the pictures.
    /// </summary>
    private static void Pack(ContentCatalog catalog, List<(string Name, int W, int H, Vector2 Pivot, float Ppu, Action<Canvas> Paint)> items)
    {
        var pictures = items.Select(i => new SheetPicture(i.Name, i.W, i.H, i.Paint, Pivot: i.Pivot, PixelsPerUnit: i.Ppu)).ToArray();
        catalog.AddLater(new LaterSprites("menus", waited => PictureSheet.Paint(pictures, waited, "menus0", "menus")), items.Select(i => i.Name));
    }

    // ---- the landscapes ----

    private readonly record struct Region(
        Vector4 SkyTop, Vector4 SkyMid, Vector4 SkyLow,
        Vector4 Range, Vector4 RangeLow,
        Vector4 LandFar, Vector4 LandNear, Vector4 Speck,
        Vector4 Trail, Vector4 TrailEdge);

    /// <summary>
    /// Indexed by MapTrail.RegionAt, so the order is the order along the map. RangeHeight, Choose,
    /// SnowCaps and the rock colours use the same numbers; moving an entry here means moving theirs
    /// too.
    /// </summary>
    private static readonly Region[] Looks =
    [
        // Plains at dusk: violet sky, amber horizon, teal-green meadows.
        new(Rgba.Hex("#181040"), Rgba.Hex("#55347e"), Rgba.Hex("#f09a6a"),
            Rgba.Hex("#4e3a80"), Rgba.Hex("#6a4a8a"),
            Rgba.Hex("#3f7456"), Rgba.Hex("#24503e"), Rgba.Hex("#5a9a62"),
            Rgba.Hex("#d8b47a"), Rgba.Hex("#8a6a44")),
        // Woods: deeper and bluer, dark pine green.
        new(Rgba.Hex("#0e1232"), Rgba.Hex("#2c3a72"), Rgba.Hex("#b88a92"),
            Rgba.Hex("#1e2c54"), Rgba.Hex("#2a3c62"),
            Rgba.Hex("#2a5844"), Rgba.Hex("#163626"), Rgba.Hex("#3a7450"),
            Rgba.Hex("#b89468"), Rgba.Hex("#6a4e36")),
        // Dunes: warm rose sky over amber sand.
        new(Rgba.Hex("#24123e"), Rgba.Hex("#8a4876"), Rgba.Hex("#ffbc66"),
            Rgba.Hex("#8a4a5e"), Rgba.Hex("#a85e5e"),
            Rgba.Hex("#d8975a"), Rgba.Hex("#b0683e"), Rgba.Hex("#f0b878"),
            Rgba.Hex("#f4d49a"), Rgba.Hex("#9a5a36")),
        // Peaks: cold lavender light, snowfields.
        new(Rgba.Hex("#121840"), Rgba.Hex("#4a5aa2"), Rgba.Hex("#dcc8f0"),
            Rgba.Hex("#5a68ae"), Rgba.Hex("#7a86c2"),
            Rgba.Hex("#d4daf4"), Rgba.Hex("#9aa4d4"), Rgba.Hex("#ffffff"),
            Rgba.Hex("#8a90c0"), Rgba.Hex("#5a5e92")),
        // Crown: smoke-red sky, black rock, lava light.
        new(Rgba.Hex("#1a0818"), Rgba.Hex("#5a1a2e"), Rgba.Hex("#ff6a3a"),
            Rgba.Hex("#3a1624"), Rgba.Hex("#5a2030"),
            Rgba.Hex("#4a2a34"), Rgba.Hex("#26141c"), Rgba.Hex("#7a3a34"),
            Rgba.Hex("#8a5a4a"), Rgba.Hex("#3a1c1c")),
    ];

    /// <summary>The two landscapes that meet at x and how far the second has taken over (0 = only the first).</summary>
    private static (int A, int B, float T) Blend(float x)
    {
        // Half the width of the band in which two landscapes mix: 2.4 units on each side of a
        // border. Regions must be wider than 4.8 units, or the bands at both ends of one would
        // overlap.
        const float reach = 2.4f;
        var a = MapTrail.RegionAt(x);
        var left = a * MapTrail.RegionWidth;
        var right = left + MapTrail.RegionWidth;
        // Left border of region a. At the border itself T is 0.5, and 2.4 units in it reaches 1.
        // Example at border 19.2: x = 20.4 gives 0.75, smoothed to 0.84, so region 1 dominates.
        if (a > 0 && x - left < reach) return (a - 1, a, Smooth(0.5f + (x - left) / (2f * reach)));
        // Right border, the mirror case with the same pair and direction, so T doesn't jump where
        // x crosses over: x = 18 gives 0.25, smoothed to 0.16. The first and last region have no
        // neighbour outside, and the map's ends keep a pure look.
        if (a < MapTrail.Regions - 1 && right - x < reach) return (a, a + 1, Smooth(0.5f - (right - x) / (2f * reach)));
        return (a, a, 0f);
    }

    /// <summary>
    /// Smoothstep: clamps to 0..1 and flattens both ends, so a mix starts and stops without a
    /// visible line. Callers rely on the clamp when they pass values outside the range.
    /// </summary>
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// One palette colour at a world x. The selector chooses which colour of a Region is read, and
    /// it is mixed between the two landscapes only inside a border band.
    /// </summary>
    private static Vector4 Pick(float x, Func<Region, Vector4> of)
    {
        var (a, b, t) = Blend(x);
        return a == b ? of(Looks[a]) : Rgba.Mix(of(Looks[a]), of(Looks[b]), t);
    }

    /// <summary>Height of the far ranges above the horizon, in world units, per landscape.</summary>
    private static float RangeHeight(int region, float x) => region switch
    {
        0 => 0.22f + 0.32f * Noise.Fbm(x * 0.35f, 1.7f, 3, 11),
        1 => 0.3f + 0.28f * Noise.Fbm(x * 0.3f, 3.1f, 2, 12) + 0.16f * MathF.Abs(MathF.Sin(x * 7.3f)) * Noise.Value(x * 2f, 0.5f, 13),
        2 => 0.12f + 0.5f * Smooth((Noise.Fbm(x * 0.22f, 5.3f, 3, 14) - 0.42f) * 7f),
        3 => 0.25f + 0.95f * Ridge(Noise.Fbm(x * 0.28f, 7.7f, 4, 15)),
        _ => 0.2f + 0.25f * Noise.Fbm(x * 0.5f, 9.1f, 3, 16) + Cones(x),
    };

    /// <summary>
    /// Folds noise around its middle: 0.5 becomes 1, while 0 and 1 become 0. Wherever the noise
    /// crosses 0.5 this leaves a sharp crest, which makes the mountains pointed.
    /// </summary>
    private static float Ridge(float n) => 1f - MathF.Abs(2f * n - 1f);

    /// <summary>
    /// World x of the three volcanoes, all in the last landscape (76.8 to 96). Cones raises the
    /// skyline here and VolcanoGlow puts the craters on it, so both must read the same numbers.
    /// They lie beyond 79.2, where the border band ends, and so keep their full height.
    /// </summary>
    private static readonly float[] ConeAt = [80.4f, 88.6f, 94.8f];

    private static float Cones(float x)
    {
        // Each cone is 1.05 units high and falls by 0.42 per unit, reaching the ground 2.5 units
        // from its centre. Starting from 0 keeps the slope from going negative further out, and
        // the largest value wins instead of a sum.
        var best = 0f;
        foreach (var cx in ConeAt) best = MathF.Max(best, 1.05f - MathF.Abs(x - cx) * 0.42f);
        return best;
    }

    /// <summary>
    /// Skyline height above the horizon, in world units. Ranges, snow and craters all take it from
    /// here, so they stay on one outline; in a border band the heights of both landscapes are mixed
    /// just as their colours are.
    /// </summary>
    private static float RangeAt(float x)
    {
        var (a, b, t) = Blend(x);
        var h = RangeHeight(a, x);
        return a == b ? h : h + (RangeHeight(b, x) - h) * t;
    }

    /// <summary>
    /// Colours that change only along x (the landscapes' palettes) are worked out once per pixel column, and the
    /// land's mottling once per 4-pixel cell; per pixel only a mix remains.
    /// </summary>
    private sealed class Columns
    {
        public readonly Vector4[] SkyTop = new Vector4[W], SkyMid = new Vector4[W], SkyLow = new Vector4[W];
        public readonly Vector4[] Range = new Vector4[W], RangeLow = new Vector4[W], RangeTop = new Vector4[W];
        public readonly Vector4[] Far = new Vector4[W], Near = new Vector4[W], Speck = new Vector4[W];
        public readonly float[] Height = new float[W];

        /// <summary>
        /// x0 is the world x of the panel's left edge. Colours are sampled at pixel centres, as
        /// Rows and Land also ask for them at x + 0.5, so (int)x in the paints below finds the
        /// column worked out for that very pixel.
        /// </summary>
        public Columns(float x0)
        {
            for (var px = 0; px < W; px++)
            {
                var x = x0 + (px + 0.5f) / Ppu;
                SkyTop[px] = Pick(x, r => r.SkyTop);
                SkyMid[px] = Pick(x, r => r.SkyMid);
                SkyLow[px] = Pick(x, r => r.SkyLow);
                Range[px] = Pick(x, r => r.Range);
                RangeLow[px] = Pick(x, r => r.RangeLow);
                Far[px] = Pick(x, r => r.LandFar);
                Near[px] = Pick(x, r => r.LandNear);
                Speck[px] = Pick(x, r => r.Speck);
                Height[px] = RangeAt(x);
            }
        }
    }

    private sealed class SkyPaint(Columns cols, float horizon) : Paint
    {
        public override Vector4 At(float x, float y)
        {
            // Shapes that overhang the canvas may ask for an x outside it, and the clamp then
            // reuses the edge column instead of reading past the table.
            var i = Math.Clamp((int)x, 0, W - 1);
            // Runs from 0 at the top of the picture to 1 at 14 px below the horizon. With the
            // horizon at about 193 px, the middle colour is reached at 0.55, near y = 114, and the
            // warm low colour gathers just behind the ranges.
            var t = Math.Clamp(y / (horizon + 14f), 0f, 1f);
            return t < 0.55f ? Rgba.Mix(cols.SkyTop[i], cols.SkyMid[i], t / 0.55f) : Rgba.Mix(cols.SkyMid[i], cols.SkyLow[i], (t - 0.55f) / 0.45f);
        }
    }

    private sealed class RangePaint(Columns cols, float horizon) : Paint
    {
        public override Vector4 At(float x, float y)
        {
            var i = Math.Clamp((int)x, 0, W - 1);
            // Measured down from the skyline of this column, not from the top of the picture, so
            // the shading follows the mountains. It reaches the lower colour after 1.2 units,
            // which is 160 px.
            var t = Math.Clamp((y - (horizon - cols.Height[i] * Ppu)) / (1.2f * Ppu), 0f, 1f);
            return Rgba.Mix(cols.Range[i], cols.RangeLow[i], t);
        }
    }

    private sealed class LandPaint : Paint
    {
        private const int Cell = 4;
        private readonly Columns _cols;
        private readonly float _horizon;
        private readonly int _gw, _gh;
        private readonly float[] _shade, _spots;

        /// <summary>
        /// Computes the noise once per grid point, for At to interpolate. Points are placed in
        /// world units, so the right edge of one panel and the left edge of the next read the same
        /// noise.
        /// </summary>
        public LandPaint(Columns cols, float x0, float horizon)
        {
            _cols = cols;
            _horizon = horizon;
            // Two extra points per row and column: one closes the last cell, and one gives Sample
            // a right and lower neighbour to read at the very edge.
            _gw = W / Cell + 2;
            _gh = H / Cell + 2;
            _shade = new float[_gw * _gh];
            _spots = new float[_gw * _gh];
            for (var gy = 0; gy < _gh; gy++)
                for (var gx = 0; gx < _gw; gx++)
                {
                    var x = x0 + gx * Cell / Ppu;
                    var y = MapTrail.PanelHeight / 2f - gy * Cell / Ppu;
                    _shade[gy * _gw + gx] = Noise.Fbm(x * 1.6f, y * 2.4f, 3, 21);
                    // Only the upper part of the noise makes spots: up to 0.55 gives 0 and from
                    // about 0.72 on gives 1. A value of 0.6 becomes 0.3 and is smoothed to about
                    // 0.22.
                    _spots[gy * _gw + gx] = Smooth((Noise.Fbm(x * 0.7f + 40f, y * 1.1f, 2, 22) - 0.55f) * 6f);
                }
        }

        public override Vector4 At(float x, float y)
        {
            var i = Math.Clamp((int)x, 0, W - 1);
            // The square root brings the near colour in early: a quarter of the way down, the mix
            // is already at one half. Above the horizon the clamp holds it at 0.
            var t = MathF.Sqrt(Math.Clamp((y - _horizon) / (H - _horizon), 0f, 1f));
            var col = Rgba.Mix(_cols.Far[i], _cols.Near[i], t);
            // The limit lies just under the last grid index, so the truncated index plus 1 still
            // falls inside the grid.
            var fx = Math.Clamp(x / Cell, 0f, _gw - 1.001f);
            var fy = Math.Clamp(y / Cell, 0f, _gh - 1.001f);
            var (n, spots) = (Sample(_shade, fx, fy), Sample(_spots, fx, fy));
            col = Rgba.Mix(col, _cols.Speck[i], spots * 0.22f);
            // Mottling varies the brightness by a tenth either way as the noise goes from 0 to 1.
            // Alpha is then set back to 1, since Land counts on opaque colours.
            return Rgba.Scale(col, 0.9f + 0.2f * n) with { W = 1f };
        }

        /// <summary>
        /// Bilinear interpolation between the four grid points around (fx, fy). Both must be at
        /// least 0 and below the last index, which the clamps in At ensure.
        /// </summary>
        private float Sample(float[] grid, float fx, float fy)
        {
            int ix = (int)fx, iy = (int)fy;
            float tx = fx - ix, ty = fy - iy;
            var a = grid[iy * _gw + ix];
            var b = grid[iy * _gw + ix + 1];
            var c = grid[(iy + 1) * _gw + ix];
            var d = grid[(iy + 1) * _gw + ix + 1];
            return a + (b - a) * tx + (c - a + (d - c - b + a) * tx) * ty;
        }
    }

    /// <summary>
    /// Paints one panel as a window onto the whole map. Each layer covers part of the one before,
    /// so the order of the steps matters; the first one writes raw pixels and needs a canvas with
    /// nothing on it yet.
    /// </summary>
    private static void PaintPanel(Canvas c, int panel, List<Vector2> path, List<Decor> decor)
    {
        var x0 = panel * MapTrail.PanelWidth;
        float Px(float x) => (x - x0) * Ppu;
        // World y points up and pixel y points down: 2.7 maps to row 0 and -2.7 to the bottom. Px
        // needs no flip, only the shift by x0.
        float Py(float y) => (MapTrail.PanelHeight / 2f - y) * Ppu;
        var horizon = Py(HorizonY);
        var cols = new Columns(x0);

        // Sky: dusk gradient, light gathering at the horizon.
        Rows(c, 0, (int)horizon + 40, new SkyPaint(cols, horizon));
        // The fixed seed gives each panel the same 420 stars, spread over the whole map. All four
        // numbers are drawn before the test that skips a star; skipping earlier would shift the
        // sequence and give each panel a different sky.
        var stars = new Random(7);
        for (var i = 0; i < 420; i++)
        {
            var sx = (float)stars.NextDouble() * MapTrail.Last;
            var sy = 1.9f + (float)stars.NextDouble() * 0.8f;
            var s = 0.8f + (float)stars.NextDouble() * 1.3f;
            var a = 0.35f + 0.5f * (float)stars.NextDouble();
            var px = Px(sx);
            if (px < -10 || px > W + 10) continue;
            c.Fill(new Circle(px, Py(sy), s), White.A(a));
        }
        // The sun sinks over the dunes.
        Sun(c, Px(46f), Py(HorizonY + 0.35f));

        // Far ranges.
        var ridge = new List<Vector2>();
        // The outline overhangs the canvas by 8 px on both sides, so its vertical sides never
        // show. It closes 30 px below the horizon, where the land, whose edge dips at most 10 px
        // below it, covers the flat bottom.
        for (var px = -8; px <= W + 8; px += 4) ridge.Add(new Vector2(px, horizon - RangeAt(x0 + px / Ppu) * Ppu));
        ridge.Add(new Vector2(W + 8, horizon + 30));
        ridge.Add(new Vector2(-8, horizon + 30));
        c.FillContours([ridge.ToArray()], new RangePaint(cols, horizon));
        SnowCaps(c, x0, horizon);
        VolcanoGlow(c, x0, Px, Py);

        // Land: far to near, mottled, with a bright rim where it meets the ranges.
        var land = new List<Vector2>();
        var landTop = new float[W];
        for (var px = -8; px <= W + 8; px += 4) land.Add(new Vector2(px, LandEdge(x0 + px / Ppu, horizon)));
        // The land fill needs its edge for each pixel column, the rim only a coarse outline. Both
        // come from LandEdge, so the bright rim follows the fill.
        for (var px = 0; px < W; px++) landTop[px] = LandEdge(x0 + (px + 0.5f) / Ppu, horizon);
        var rim = land.Concat([new Vector2(W + 8, horizon + 26), new Vector2(-8, horizon + 26)]).ToArray();
        Land(c, landTop, new LandPaint(cols, x0, horizon));
        // The highlight has faded to nothing at 24 px below the horizon, before the shape's flat
        // bottom at 26, so no lower edge is visible.
        c.FillContours([rim], LinearGradient.Vertical(horizon - 10, horizon + 24, new Gradient((0f, White.A(0.35f)), (1f, White.A(0f)))));

        // The trail: ink edge, worn verge, then the beaten track with paving stones down its middle.
        var near = path.Where(p => p.X > x0 - 1f && p.X < x0 + MapTrail.PanelWidth + 1f).ToList();
        void Track(float r, float dy, Func<float, Vector4> colour)
        {
            // Strokes join every third point with round-ended capsules. Three steps of about 0.05
            // units are roughly 20 px, less than the ink radius of 25, so the ends overlap into
            // one band; Min lets the last stroke end on the last point.
            for (var j = 0; j + 1 < near.Count; j += 3)
            {
                var a = near[j];
                var b = near[Math.Min(j + 3, near.Count - 1)];
                c.Fill(new Capsule(Px(a.X), Py(a.Y) + dy, Px(b.X), Py(b.Y) + dy, r, r), colour(a.X));
            }
        }
        // This pass lies 4 px lower than the next one, which makes the ink line thicker along the
        // bottom of the trail. The narrower coloured passes then leave ink showing at both sides.
        Track(25f, 4f, _ => Ink);
        Track(25f, 0f, _ => Ink);
        Track(22f, 0f, x => Pick(x, r => r.TrailEdge));
        Track(17f, -2f, x => Pick(x, r => r.Trail));
        // Walks the whole path, not the panel's own stretch, so each panel picks the same points
        // and a stone at a border is drawn at the same place from both sides. Every seventh point
        // puts stones roughly 47 px apart.
        for (var i = 0; i < path.Count; i += 7)
        {
            var p = path[i];
            if (p.X < x0 - 0.5f || p.X > x0 + MapTrail.PanelWidth + 0.5f) continue;
            var edge = Pick(p.X, r => r.TrailEdge);
            c.Fill(new Ellipse(Px(p.X), Py(p.Y) - 1, 6.5f, 4.2f), Rgba.Mix(edge, Pick(p.X, r => r.Trail), 0.45f));
        }

        // Shadows where the nodes stand, so they sit on the ground.
        for (var i = 0; i < MapTrail.Nodes; i++)
        {
            var n = MapTrail.Node(i);
            var px = Px(n.X);
            if (px < -120 || px > W + 120) continue;
            // Every fifth level is a special node with a larger picture, by the same rule as
            // ManagerLevel.Init, so it gets the larger shadow.
            var r = (i + 1) % 5 == 0 ? 62f : 52f;
            c.Fill(new Ellipse(px, Py(n.Y) + r * 0.62f, r * 0.95f, r * 0.34f), Ink.A(0.38f));
        }

        // Scenery, far first so nearer things overlap it.
        foreach (var d in decor)
        {
            var px = Px(d.X);
            if (px < -160 || px > W + 160) continue;
            Paint(c, d, px, Py(d.Y));
        }

        // Darken the bottom edge a little to hold the eye on the trail.
        c.Fill(RoundRect.FromEdges(-4, H - 90, W + 4, H + 4, 0), LinearGradient.Vertical(H - 90, H, new Gradient((0f, Ink.A(0f)), (1f, Ink.A(0.45f)))));
    }

    /// <summary>
    /// Pixel row of the land's upper edge: two waves along world x that stay within 10 px of the
    /// horizon. The sky rows (horizon + 40), ranges (+ 30) and rim (+ 26) reach lower than that;
    /// larger waves would need larger margins there.
    /// </summary>
    private static float LandEdge(float x, float horizon) => horizon - 6f * MathF.Sin(x * 1.7f) - 4f * MathF.Sin(x * 4.1f);

    /// <summary>Opaque rows straight into the pixels: the canvas is still empty there, so nothing needs blending.</summary>
    private static void Rows(Canvas c, int y0, int y1, Paint paint)
    {
        // Pixels holds four floats per pixel, row after row, in the order red, green, blue, alpha.
        // The row range is cut to the canvas, but nothing painted there earlier survives.
        var px = c.Pixels;
        for (var y = Math.Max(y0, 0); y < Math.Min(y1, H); y++)
            for (var x = 0; x < W; x++)
            {
                var col = paint.At(x + 0.5f, y + 0.5f);
                var i = (y * W + x) * 4;
                px[i] = col.X;
                px[i + 1] = col.Y;
                px[i + 2] = col.Z;
                px[i + 3] = 1f;
            }
    }

    /// <summary>The land from its wavy top edge down, opaque, blended only along that edge.</summary>
    private static void Land(Canvas c, float[] edge, Paint paint)
    {
        var px = c.Pixels;
        for (var x = 0; x < W; x++)
        {
            var top = edge[x];
            for (var y = Math.Max((int)MathF.Floor(top), 0); y < H; y++)
            {
                // The share of this pixel that lies below the edge. With top = 200.3, row 200 is
                // covered 0.7 and blended with the sky and ranges already there, and from row 201
                // on the land is opaque.
                var cover = Math.Clamp(y + 1f - top, 0f, 1f);
                if (cover <= 0f) continue;
                var col = paint.At(x + 0.5f, y + 0.5f);
                var i = (y * W + x) * 4;
                var k = 1f - cover;
                px[i] = col.X * cover + px[i] * k;
                px[i + 1] = col.Y * cover + px[i + 1] * k;
                px[i + 2] = col.Z * cover + px[i + 2] * k;
                px[i + 3] = cover + px[i + 3] * k;
            }
        }
    }

    private static void Sun(Canvas c, float x, float y)
    {
        // Skips panels the sun can't reach; the margin of 300 px leaves room for the 260 px glow,
        // which may spill over from a neighbouring panel.
        if (x < -300 || x > W + 300) return;
        c.Glow(x, y, 260, Rgba.Hex("#ffa060").A(0.35f), 2f, additive: true);
        c.Fill(new Circle(x, y, 46), new RadialGradient(x, y - 10, 50, new Gradient((0f, Rgba.Hex("#fff4d0")), (1f, Rgba.Hex("#ffb070")))));
    }

    private static void SnowCaps(Canvas c, float x0, float horizon)
    {
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        for (var px = -8; px <= W + 8; px += 4)
        {
            var gx = x0 + px / Ppu;
            var (a, b, t) = Blend(gx);
            // How much of the mountain landscape is present here: 1 - t when it is the first of
            // the pair, t when it is the second, and 0 elsewhere. The snow thins out with the
            // border band.
            var snow = (a == 3 ? 1f - t : 0f) + (b == 3 && a != b ? t : 0f);
            if (a == 3 && b == 3) snow = 1f;
            var h = RangeAt(gx);
            // Only ranges higher than 0.55 units carry snow, over 55 percent of the excess: a
            // height of 0.95 gives 0.22 units, about 29 px. Where depth is 0 the lower line equals
            // the upper one and the shape has no area.
            var depth = MathF.Max(0f, h - 0.55f) * 0.55f * snow;
            top.Add(new Vector2(px, horizon - h * Ppu));
            bottom.Add(new Vector2(px, horizon - (h - depth) * Ppu + 2f * MathF.Sin(px * 0.3f) * (depth > 0 ? 1 : 0)));
        }
        // The lower line is walked back from right to left, so both lines together form one closed
        // ring instead of crossing over.
        bottom.Reverse();
        c.FillContours([top.Concat(bottom).ToArray()], new Solid(Rgba.Hex("#f4f2ff").A(0.92f)));
    }

    private static void VolcanoGlow(Canvas c, float x0, Func<float, float> px, Func<float, float> py)
    {
        foreach (var cx in ConeAt)
        {
            var x = px(cx);
            if (x < -300 || x > W + 300) continue;
            // RangeAt includes the cone itself, so this is the tip of the painted mountain and the
            // crater sits on the skyline.
            var top = py(HorizonY + RangeAt(cx));
            c.Glow(new Circle(x, top + 4, 10), 120, Rgba.Hex("#ff7a3a").A(0.5f), 2f, additive: true);
            c.Fill(new Ellipse(x, top + 3, 22, 6), Rgba.Hex("#ffcf6a"));
            // Three lava streams from the crater: k - 1 sends one left, one straight down and one
            // right, with lengths of 60, 76 and 92 px.
            for (var k = 0; k < 3; k++)
            {
                var dx = (k - 1) * 16f;
                c.Fill(new Capsule(x + dx * 0.3f, top + 4, x + dx * 2.4f, top + 60 + k * 16, 4f, 1.5f), Rgba.Hex("#ff8a3a").A(0.8f));
            }
            // Smoke column leaning with the wind.
            for (var k = 0; k < 6; k++)
                c.Fill(new Circle(x + k * 14f, top - 18 - k * 22, 14 + k * 6), Rgba.Hex("#2a1420").A(0.42f - k * 0.05f));
        }
    }

    // ---- scenery ----

    private enum Kind { Bush, Tree, Flowers, Pine, SnowPine, Cactus, Rock, Dune, Crystal, Lava, Spire }

    /// <summary>
    /// X and Y are the world position of the item's foot. Seed feeds its own random numbers in
    /// Paint, so an item that straddles two panels is drawn alike in both.
    /// </summary>
    private readonly record struct Decor(Kind Kind, float X, float Y, float Scale, int Seed);

    /// <summary>
    /// Scatters scenery by trial: a random spot is dropped if it is too close to the trail, a node
    /// or an earlier item, or if its landscape leaves it bare. The seed is fixed, but a dropped
    /// spot uses fewer random numbers, so changing any limit reshuffles all that follows.
    /// </summary>
    private static List<Decor> Decorations(List<Vector2> path)
    {
        var rnd = new Random(31);
        var list = new List<Decor>();
        var nodes = Enumerable.Range(0, MapTrail.Nodes).Select(MapTrail.Node).ToArray();
        for (var tries = 0; tries < 3200; tries++)
        {
            var x = (float)rnd.NextDouble() * MapTrail.Last;
            // From -2.75, just under the bottom of the view, up to 1.1, which is 0.15 below the
            // horizon.
            var y = -2.75f + (float)rnd.NextDouble() * (HorizonY - 0.15f + 2.75f);
            var near = TrailDistance(path, x, y);
            if (near < 0.55f) continue;
            // Scenery grows upward from its foot: keep its crown off the trail and out of the nodes too.
            if (TrailDistance(path, x, y + 0.5f) < 0.42f) continue;
            // Two tests per node: a circle of 0.85 units around it, and a column below it, 0.6 to
            // either side and 1.3 deep, from which a tall item would grow up over the node.
            if (nodes.Any(n => Vector2.Distance(n, new Vector2(x, y)) < 0.85f || (MathF.Abs(n.X - x) < 0.6f && n.Y - y is > 0f and < 1.3f))) continue;
            if (list.Any(d => MathF.Abs(d.X - x) < 0.46f && MathF.Abs(d.Y - y) < 0.3f)) continue;
            // Regions shade into each other: near a border either side's scenery may appear.
            var region = MapTrail.RegionAt(x + ((float)rnd.NextDouble() - 0.5f) * 3f);
            var kind = Choose(region, rnd);
            if (kind is null) continue;
            // About 0 at the horizon and 1 at the bottom edge; nearer items are drawn larger. At y
            // = -0.725 depth is 0.5, which gives a scale between 0.85 and 1.
            var depth = (HorizonY - y) / (HorizonY + 2.7f);
            list.Add(new Decor(kind.Value, x, y, 0.55f + 0.6f * depth + 0.15f * (float)rnd.NextDouble(), rnd.Next()));
        }
        // Highest y first, so far items are painted before the nearer ones that overlap them.
        // PaintPanel relies on this order.
        list.Sort((a, b) => b.Y.CompareTo(a.Y));
        return list;
    }

    /// <summary>
    /// One draw is compared with running totals, so each chance is the difference between two
    /// limits: in region 0 a tree has 0.55 - 0.35 = 20 percent. Above the last limit the result is
    /// null and the spot stays empty.
    /// </summary>
    private static Kind? Choose(int region, Random rnd)
    {
        var r = rnd.NextDouble();
        return region switch
        {
            0 => r < 0.35 ? Kind.Bush : r < 0.55 ? Kind.Tree : r < 0.85 ? Kind.Flowers : r < 0.95 ? Kind.Rock : null,
            1 => r < 0.72 ? Kind.Pine : r < 0.84 ? Kind.Bush : r < 0.93 ? Kind.Rock : null,
            2 => r < 0.3 ? Kind.Cactus : r < 0.6 ? Kind.Dune : r < 0.75 ? Kind.Rock : null,
            3 => r < 0.55 ? Kind.SnowPine : r < 0.7 ? Kind.Crystal : r < 0.85 ? Kind.Rock : null,
            _ => r < 0.3 ? Kind.Lava : r < 0.62 ? Kind.Spire : r < 0.85 ? Kind.Rock : null,
        };
    }

    /// <summary>
    /// Distance from a point to the nearest trail point, exact enough because those lie about 0.05
    /// units apart. Only points within one unit sideways are searched, so the result is reliable
    /// for limits below 1, as in both calls. An empty path gives float.MaxValue.
    /// </summary>
    private static float TrailDistance(List<Vector2> path, float x, float y)
    {
        // The path runs left to right, so only a short stretch of it can be near.
        var lo = 0;
        var hi = path.Count - 1;
        // Binary search for the first point with X of at least x - 1. It depends on X rising along
        // the whole path.
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (path[mid].X < x - 1f) lo = mid + 1;
            else hi = mid;
        }
        var best = float.MaxValue;
        for (var i = lo; i < path.Count && path[i].X <= x + 1f; i++)
            best = MathF.Min(best, Vector2.Distance(path[i], new Vector2(x, y)));
        return best;
    }


    /// <summary>
    /// Paints one item; x and y are the pixel position of its foot, and since pixel y points down,
    /// parts above it subtract from y. Numbers come from the item's own seed in the order they are
    /// used, so an added R() call changes the later choices for that kind.
    /// </summary>
    private static void Paint(Canvas c, Decor d, float x, float y)
    {
        var s = d.Scale;
        var rnd = new Random(d.Seed);
        float R() => (float)rnd.NextDouble();
        // A soft contact shadow under everything that stands.
        if (d.Kind is not (Kind.Flowers or Kind.Dune or Kind.Lava))
            c.Fill(new Ellipse(x, y + 2, 26 * s, 7 * s), Ink.A(0.3f));
        switch (d.Kind)
        {
            case Kind.Bush:
                {
                    var leaf = Rgba.Mix(Rgba.Hex("#3f8a5a"), Rgba.Hex("#2f6e58"), R());
                    var st = CelStyle.Of(leaf, 5 * s, 2.5f, 2.5f);
                    // The circles are merged into one shape before they are painted, so the
                    // outline runs round the whole bush and not through it.
                    var shape = new Circle(x - 12 * s, y - 10 * s, 13 * s).Or(new Circle(x + 11 * s, y - 9 * s, 12 * s)).Or(new Circle(x, y - 19 * s, 15 * s));
                    c.Cel(shape, st);
                    if (R() < 0.5f)
                        for (var k = 0; k < 3; k++) c.Fill(new Circle(x + (R() - 0.5f) * 30 * s, y - (8 + R() * 18) * s, 2.6f * s), Rgba.Hex("#ff8a7a"));
                    break;
                }
            case Kind.Tree:
                {
                    c.Cel(new Capsule(x, y, x + 2 * s, y - 34 * s, 6 * s, 4 * s), CelStyle.Of(Rgba.Hex("#6a4634"), 3, 2.5f, 1.5f));
                    var leaf = Rgba.Mix(Rgba.Hex("#3e8c5e"), Rgba.Hex("#5a9a5a"), R());
                    var crown = new Circle(x, y - 52 * s, 24 * s).Or(new Circle(x - 18 * s, y - 40 * s, 16 * s)).Or(new Circle(x + 18 * s, y - 42 * s, 17 * s));
                    c.Cel(crown, CelStyle.Of(leaf, 8 * s, 3f, 3f));
                    break;
                }
            case Kind.Flowers:
                {
                    var cols = new[] { Rgba.Hex("#ffd27a"), Rgba.Hex("#ff8aa8"), Rgba.Hex("#c8a8ff"), Rgba.Hex("#ffffff") };
                    for (var k = 0; k < 5; k++)
                    {
                        var fx = x + (R() - 0.5f) * 40 * s;
                        var fy = y + (R() - 0.5f) * 14 * s;
                        c.Fill(new Capsule(fx, fy, fx + 1, fy - 9 * s, 1.2f, 0.8f), Rgba.Hex("#2e6a4a"));
                        c.Fill(new Circle(fx + 1, fy - 10 * s, 3.4f * s), Ink);
                        c.Fill(new Circle(fx + 1, fy - 10 * s, 2.5f * s), cols[rnd.Next(cols.Length)]);
                    }
                    break;
                }
            case Kind.Pine:
            case Kind.SnowPine:
                {
                    var snow = d.Kind == Kind.SnowPine;
                    var tall = 1f + R() * 0.5f;
                    c.Cel(RoundRect.FromEdges(x - 4 * s, y - 16 * s, x + 4 * s, y, 2), CelStyle.Of(Rgba.Hex("#5a3a30"), 2, 2.5f, 1));
                    var green = snow ? Rgba.Hex("#2e5a6a") : Rgba.Mix(Rgba.Hex("#1f5a40"), Rgba.Hex("#2a6a4a"), R());
                    for (var k = 0; k < 3; k++)
                    {
                        // Three tiers from the bottom up, with half widths of 26, 20 and 14. Each
                        // is 30 high but starts only 19 above the last, so the tier painted later
                        // covers the tip of the one below.
                        var w = (26 - k * 6) * s;
                        var by = y - (12 + k * 19) * s * tall;
                        var ty = by - 30 * s * tall;
                        var tier = Shape.Poly(3f, new Vector2(x - w, by), new Vector2(x + w, by), new Vector2(x, ty));
                        c.Cel(tier, CelStyle.Of(green, 5 * s, 2.5f, 2f));
                        // The cap ends 14 of 30 down the tier, where the tier's half width is
                        // about 0.47 w; the cap's 0.42 w therefore stays inside the tree's
                        // outline.
                        if (snow)
                            c.Fill(Shape.Poly(2f, new Vector2(x - w * 0.42f, ty + 14 * s * tall), new Vector2(x + w * 0.42f, ty + 14 * s * tall), new Vector2(x, ty + 2)), Rgba.Hex("#f4f4ff"));
                    }
                    break;
                }
            case Kind.Cactus:
                {
                    var st = CelStyle.Of(Rgba.Hex("#4a8a5a"), 4 * s, 2.5f, 2f);
                    var h = (40 + R() * 22) * s;
                    // Each arm is an upright capsule and a short level one that ties it to the
                    // trunk; all are merged so that they share one outline.
                    var body = new Capsule(x, y, x, y - h, 8 * s, 7 * s)
                        .Or(new Capsule(x - 16 * s, y - h * 0.45f, x - 16 * s, y - h * 0.8f, 5 * s, 5 * s))
                        .Or(new Capsule(x - 16 * s, y - h * 0.45f, x - 4 * s, y - h * 0.45f, 5 * s, 5 * s))
                        .Or(new Capsule(x + 15 * s, y - h * 0.35f, x + 15 * s, y - h * 0.62f, 5 * s, 5 * s))
                        .Or(new Capsule(x + 15 * s, y - h * 0.35f, x + 4 * s, y - h * 0.35f, 5 * s, 5 * s));
                    c.Cel(body, st);
                    break;
                }
            case Kind.Rock:
                {
                    // Taken from where the rock stands, not from the shifted position used to
                    // choose it, so a rock that strayed over a border has the colour of its
                    // surroundings.
                    var region = MapTrail.RegionAt(d.X);
                    var col = region switch
                    {
                        2 => Rgba.Hex("#b0704e"),
                        3 => Rgba.Hex("#8a92c0"),
                        4 => Rgba.Hex("#3a2a34"),
                        _ => Rgba.Hex("#7a7294"),
                    };
                    var w = (14 + R() * 12) * s;
                    var h = (12 + R() * 12) * s;
                    var rock = Shape.Poly(4f, new Vector2(x - w, y), new Vector2(x - w * 0.8f, y - h * 0.7f), new Vector2(x - w * 0.2f, y - h),
                        new Vector2(x + w * 0.6f, y - h * 0.8f), new Vector2(x + w, y));
                    c.Cel(rock, CelStyle.Of(col, 5 * s, 2.5f, 2.5f));
                    if (region == 3) c.Fill(new Ellipse(x - w * 0.1f, y - h * 0.85f, w * 0.5f, h * 0.2f), Rgba.Hex("#f4f4ff"));
                    break;
                }
            case Kind.Dune:
                {
                    // A crescent ridge: lit windward face over its own shadow.
                    var w = (40 + R() * 30) * s;
                    // Cutting a slightly wider ellipse, moved down and to the right, out of the
                    // first leaves only a thin crescent along its upper edge.
                    var ridge = new Ellipse(x, y, w, 14 * s).Minus(new Ellipse(x + w * 0.12f, y + 7 * s, w * 1.05f, 14 * s));
                    c.Fill(new Ellipse(x + w * 0.1f, y + 3 * s, w * 0.95f, 9 * s), Rgba.Hex("#9a5232").A(0.35f));
                    c.Fill(ridge, Rgba.Hex("#ffd49a").A(0.8f));
                    break;
                }
            case Kind.Crystal:
                {
                    var ice = Rgba.Hex("#9ae0ff");
                    c.Glow(new Circle(x, y - 16 * s, 8 * s), 26 * s, ice.A(0.4f), 2f, additive: true);
                    for (var k = -1; k <= 1; k++)
                    {
                        // The middle shard is 30 high and the outer two 20. Tips are spread by 13
                        // against 9 at the foot, so the outer shards lean away from the centre.
                        var h = (30 - MathF.Abs(k) * 10) * s;
                        var shard = Shape.Poly(1.5f, new Vector2(x + k * 9 * s - 5 * s, y), new Vector2(x + k * 13 * s, y - h), new Vector2(x + k * 9 * s + 5 * s, y));
                        c.Cel(shard, CelStyle.Of(ice, 3 * s, 2f, 2f));
                    }
                    break;
                }
            case Kind.Lava:
                {
                    var w = (30 + R() * 20) * s;
                    c.Glow(new Ellipse(x, y, w, w * 0.35f), 30 * s, Rgba.Hex("#ff6a2a").A(0.45f), 2f, additive: true);
                    // The outline is a larger ellipse underneath, and the pool painted over it
                    // leaves a 4 px ring of ink.
                    c.Fill(new Ellipse(x, y, w + 4, w * 0.35f + 4), Ink);
                    c.Fill(new Ellipse(x, y, w, w * 0.35f), new RadialGradient(x, y, w, new Gradient((0f, Rgba.Hex("#ffe07a")), (0.6f, Rgba.Hex("#ff8a2a")), (1f, Rgba.Hex("#c0301a")))));
                    break;
                }
            case Kind.Spire:
                {
                    var h = (44 + R() * 30) * s;
                    var spire = Shape.Poly(3f, new Vector2(x - 13 * s, y), new Vector2(x - 4 * s, y - h), new Vector2(x + 2 * s, y - h * 1.08f), new Vector2(x + 12 * s, y));
                    c.Cel(spire, CelStyle.Of(Rgba.Hex("#2e1e2a"), 6 * s, 2.5f, 2f));
                    c.Fill(new Capsule(x - 2 * s, y - h * 0.9f, x + 3 * s, y - h * 0.3f, 1.6f, 1.2f), Rgba.Hex("#ff7a3a").A(0.85f));
                    break;
                }
        }
    }

    // ---- nodes and marker ----

    private static void Node(Canvas c, float cx, float cy, float r, bool special, bool open)
    {
        // Paints a level node of radius r. The states differ in glow, rim, face and padlock, and
        // special nodes get horns, which come before the disc so that it covers their roots.
        var ember = Rgba.Hex("#ff9a3a");
        var stone = Rgba.Hex(special ? "#5a4a6e" : "#4e4866");
        if (open) c.Glow(new Circle(cx, cy, r), r * 0.32f, (special ? Rgba.Hex("#ff6a3a") : ember).A(0.55f), 2f, additive: true);

        if (special)
        {
            // Horns on the boss levels.
            var hornCol = open ? Rgba.Hex("#fff0c8") : Rgba.Hex("#8a829e");
            foreach (var side in new[] { -1f, 1f })
            {
                var horn = Shape.Poly(3f, new Vector2(cx + side * r * 0.45f, cy - r * 0.55f), new Vector2(cx + side * r * 0.95f, cy - r * 1.18f),
                    new Vector2(cx + side * r * 0.86f, cy - r * 0.35f));
                c.Cel(horn, CelStyle.Of(hornCol, 4, 3f, 2f));
            }
        }

        var rim = open ? Gold : Rgba.Hex("#7a7090");
        c.Cel(new Circle(cx, cy, r), CelStyle.Of(rim, 7, 3.5f, 3f));
        // An open node shows a fiery gradient, redder for special levels; a locked one uses the
        // stone colour, lit at the centre and shaded at the edge. The centre sits above the
        // middle, so light seems to fall from the top.
        var face = open
            ? new RadialGradient(cx, cy - r * 0.35f, r * 1.1f, special
                ? new Gradient((0f, Rgba.Hex("#ffb46a")), (0.55f, Rgba.Hex("#d8402a")), (1f, Rgba.Hex("#6a1024")))
                : new Gradient((0f, Rgba.Hex("#ffd88a")), (0.55f, Rgba.Hex("#e88a3a")), (1f, Rgba.Hex("#8a3a2a"))))
            : new RadialGradient(cx, cy - r * 0.35f, r * 1.1f, new Gradient((0f, Rgba.Lit(stone, 0.25f)), (1f, Rgba.Shade(stone, 0.6f))));
        c.Fill(new Circle(cx, cy, r * 0.8f), Ink);
        c.Fill(new Circle(cx, cy, r * 0.76f), face);
        // Studs around the rim.
        for (var k = 0; k < 8; k++)
        {
            // Eight studs 45 degrees apart, turned by 0.2 radians. At 0.89 r they sit in the
            // middle of the rim, which is visible between 0.8 r and r.
            var a = k / 8f * MathF.Tau + 0.2f;
            c.Fill(new Circle(cx + MathF.Cos(a) * r * 0.89f, cy + MathF.Sin(a) * r * 0.89f, r * 0.055f), open ? Rgba.Hex("#fff4d0") : Rgba.Hex("#a49ab8"));
        }
        c.Fill(new Ellipse(cx - r * 0.28f, cy - r * 0.45f, r * 0.3f, r * 0.14f, -0.5f), White.A(open ? 0.45f : 0.15f));

        if (!open) Padlock(c, cx, cy + r * 0.06f, r * 0.42f);
    }

    private static void Padlock(Canvas c, float cx, float cy, float s)
    {
        var steel = Rgba.Hex("#b8bcd8");
        // A ring with its lower half cut away leaves the arch, and two bars as wide as the ring
        // make the legs. The legs must be added after the cut, or it would remove them too; their
        // ends vanish behind the body painted next.
        var shackle = new Circle(cx, cy - s * 0.35f, s * 0.62f).Minus(new Circle(cx, cy - s * 0.35f, s * 0.34f)).Minus(RoundRect.FromEdges(cx - s, cy - s * 0.35f, cx + s, cy + s, 0))
            .Or(RoundRect.FromEdges(cx - s * 0.62f, cy - s * 0.36f, cx - s * 0.34f, cy + s * 0.1f, 0))
            .Or(RoundRect.FromEdges(cx + s * 0.34f, cy - s * 0.36f, cx + s * 0.62f, cy + s * 0.1f, 0));
        c.Cel(shackle, CelStyle.Of(steel, 2, 2.5f, 1.5f));
        c.Cel(RoundRect.FromEdges(cx - s * 0.85f, cy - s * 0.05f, cx + s * 0.85f, cy + s * 0.95f, s * 0.22f), CelStyle.Of(Rgba.Hex("#c8a050"), 5, 2.5f, 2f));
        c.Fill(new Circle(cx, cy + s * 0.35f, s * 0.17f), Ink);
        c.Fill(new Capsule(cx, cy + s * 0.4f, cx, cy + s * 0.7f, s * 0.08f, s * 0.06f), Ink);
    }

    /// <summary>
    /// Concentric discs, each smaller than the one before, leave rings of ink and gold around a
    /// dark centre. The largest, 33 px, leaves 3 px free on each side of the 72 px picture.
    /// </summary>
    private static void BadgeArt(Canvas c)
    {
        const float cx = 36, cy = 36;
        c.Fill(new Circle(cx, cy, 33), Ink);
        c.Fill(new Circle(cx, cy, 30), new LinearGradient(0, 6, 0, 66, new Gradient((0f, Rgba.Lit(Gold, 0.5f)), (1f, Rgba.Shade(Gold, 0.6f)))));
        c.Fill(new Circle(cx, cy, 25), Ink);
        c.Fill(new Circle(cx, cy, 23), new RadialGradient(cx, cy - 8, 30, new Gradient((0f, Rgba.Hex("#4a3688")), (1f, Rgba.Hex("#1e1444")))));
    }

    private static void MarkerArt(Canvas c)
    {
        // A gold pin floating above the node: its tip points at the level the player is on.
        const float cx = 64, head = 62, r = 40;
        // The picture is 250 px high, so 74 px stay empty below the tip. That gap holds the pin
        // above the point it is attached to.
        var tip = 176f;
        c.Glow(new Circle(cx, head, r), 22, Rgba.Hex("#ffc25a").A(0.55f), 2f, additive: true);
        // The wedge's upper corners lie 0.98 r from the disc's centre, just inside it, so the
        // sides run out of the circle without a step.
        var pin = new Circle(cx, head, r).Or(Shape.Poly(2f, new Vector2(cx - r * 0.78f, head + r * 0.6f), new Vector2(cx + r * 0.78f, head + r * 0.6f), new Vector2(cx, tip)));
        c.Cel(pin, CelStyle.Of(Rgba.Hex("#ffc83c"), 9, 4f, 3.5f));
        c.Fill(new Circle(cx, head, r * 0.62f), Ink);
        c.Fill(new Circle(cx, head, r * 0.56f), new RadialGradient(cx, head - 8, r * 0.7f, new Gradient((0f, Rgba.Hex("#6a4ab0")), (1f, Rgba.Hex("#241650")))));
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting straight up, alternate between 17.6 and 7.6
            // px from the centre, which makes a five-pointed star.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r * 0.44f : r * 0.19f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, head + 1 + MathF.Sin(a) * rr);
        }
        c.Glow(Shape.Poly(pts), 8, Rgba.Hex("#ffd24c").A(0.6f), 2f, additive: true);
        c.Cel(Shape.Poly(1.5f, pts), CelStyle.Of(Rgba.Hex("#ffe08a"), 3, 2f, 2f));
        c.Fill(new Ellipse(cx - r * 0.42f, head - r * 0.62f, r * 0.26f, r * 0.12f, -0.5f), White.A(0.6f));
    }
}
