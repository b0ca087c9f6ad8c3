using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Battle.Arena;

/// <summary>
/// Lays out the damage numbers over one fighter. All of them rise at one steady speed, so two numbers keep their
/// distance for as long as they live: each new one takes the nearest spot, beside or over the others, where it
/// overlaps none of them. Big hits get a larger, hotter figure that pops in.
/// </summary>
public sealed class DamageNumbers : Component
{
    /// <summary>The line numbers stand on, a child of the fighter: every number starts on it or above it.</summary>
    public required Transform Anchor { get; set; }

    /// <summary>World units per second of game time.</summary>
    public float Rise { get; set; } = 1.1f;

    public const float Height = 0.5f;
    public const float CritHeight = 0.72f;
    public const float PopScale = 1.35f;
    public const float PopTime = 0.12f;

    /// <summary>Share of the maximum HP from which a hit counts as big.</summary>
    public const float CritShare = 0.1f;

    public static readonly Color Dealt = new(255, 226, 120);
    public static readonly Color DealtBig = new(255, 140, 50);
    public static readonly Color Taken = new(255, 96, 110);
    public static readonly Color Outline = new(60, 20, 10);

    private readonly List<Entry> _live = new(16);

    // Candidate spots around the anchor, nearest first, in units of one number's width and height.
    private static readonly Vector2[] Spots = BuildSpots();

    public int LiveCount => _live.Count;

    /// <summary>Takes over a number just created at the anchor, as a child of the fighter.</summary>
    public void Place(GameObject number, int damage, int maxHP, bool taken = false)
    {
        Prune();
        var text = number.GetComponentInChildren<WorldText>();
        if (text is null) return;
        var big = damage >= maxHP * CritShare && damage > 0;
        text.Height = big ? CritHeight : Height;
        text.Color = taken ? Taken : big ? DealtBig : Dealt;
        text.Outline = Outline;
        var half = HalfSize(text.Text.Length, big);

        var now = Time.Time;
        var offset = Vector2.Zero;
        var found = false;
        var widest = half;
        foreach (var e in _live) widest = Vector2.Max(widest, e.Half);
        foreach (var spot in Spots)
        {
            var candidate = new Vector2(spot.X * (half.X + widest.X + 0.06f), half.Y + spot.Y * (half.Y + widest.Y + 0.04f));
            if (Free(candidate, half, now))
            {
                offset = candidate;
                found = true;
                break;
            }
        }
        if (!found)
        {
            // Crowded all round: stack above the highest.
            var top = 0f;
            foreach (var e in _live) top = MathF.Max(top, Current(e, now).Y + e.Half.Y);
            offset = new Vector2(0f, top + half.Y + 0.04f);
        }

        var entry = new Entry(number, text, offset, now, half, big, text.Color, text.Outline);
        _live.Add(entry);
        Pose(entry, now);
    }

    /// <summary>Half width and height a number's text can take, in world units, at its largest.</summary>
    public static Vector2 HalfSize(int digits, bool big)
    {
        var h = big ? CritHeight * PopScale : Height;
        return new Vector2((0.62f * digits + 0.2f) * h * 0.5f, h * 0.5f);
    }

    protected override void Update()
    {
        Prune();
        var now = Time.Time;
        foreach (var e in _live) Pose(e, now);
    }

    private bool Free(Vector2 at, Vector2 half, double now)
    {
        foreach (var e in _live)
        {
            var d = Current(e, now) - at;
            if (MathF.Abs(d.X) < e.Half.X + half.X && MathF.Abs(d.Y) < e.Half.Y + half.Y) return false;
        }
        return true;
    }

    private Vector2 Current(Entry e, double now) => e.Offset + new Vector2(0f, Rise * (float)(now - e.Born));

    private void Pose(Entry e, double now)
    {
        var age = (float)(now - e.Born);
        var p = Current(e, now);
        var anchor = Anchor.LocalPosition;
        e.Number.Transform.LocalPosition = new Vector3(anchor.X + p.X, anchor.Y + p.Y, 0f);
        var pop = e.Big && age < PopTime ? PopScale - (PopScale - 1f) * (age / PopTime) : 1f;
        e.Number.Transform.LocalScale = new Vector3(pop, pop, 1f);
        var alpha = Math.Clamp((0.8f - age) / 0.25f, 0f, 1f);
        e.Text.Color = e.Color.WithAlpha(alpha);
        e.Text.Outline = e.Outline.WithAlpha(alpha);
    }

    private void Prune() => _live.RemoveAll(static e => e.Number.IsDestroyed || e.Number.IsDestroying);

    private static Vector2[] BuildSpots()
    {
        var spots = new List<Vector2>();
        // Rows go up only: below the anchor a number would cover what sits there (a boss's HP bar).
        for (var row = 0; row <= 2; row++)
            foreach (var col in new[] { 0f, -1f, 1f, -2f, 2f })
                spots.Add(new Vector2(col, row));
        return [.. spots.OrderBy(s => MathF.Abs(s.X) + 1.6f * MathF.Abs(s.Y))];
    }

    private readonly record struct Entry(GameObject Number, WorldText Text, Vector2 Offset, double Born, Vector2 Half, bool Big, Color Color, Color Outline);
}
