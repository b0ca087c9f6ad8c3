using System.Numerics;
using Emberfist.Content;
using Emberfist.Engine;

namespace Emberfist.Tests.Battle;

/// <summary>Every beam of the shipped battle hurts only where it is drawn, and along the whole of it.</summary>
public sealed class BeamTemplateTests
{
    // What may lie outside the hit box at either end: the glow and the rounded tip.
    private const float Glow = 0.3f;

    public static TheoryData<string> Beams()
    {
        var data = new TheoryData<string> { "hero.skill2", "hero.skill3" };
        // The tables alone: listing the tests paints nothing.
        for (var kind = 0; kind < GameData.LoadShipped().Bosses.Boss.Length; kind++) data.Add($"boss{kind}.skill2");
        return data;
    }

    [Theory]
    [MemberData(nameof(Beams))]
    public void The_hit_box_lies_within_the_drawn_beam_and_runs_its_length(string template)
    {
        using var world = new World();
        var catalog = ShippedContent.Value.Catalog;
        var beam = world.Instantiate(catalog.Template(template), Vector3.Zero);
        var box = beam.GetComponentInChildren<BoxCollider2D>()!;
        var look = beam.GetComponent<SpriteRenderer>()!;
        Assert.Same(beam, look.GameObject);

        var sprites = new List<Sprite> { look.Sprite! };
        if (catalog.TryGetSprite(look.Sprite!.Name.Replace(".arming", ".armed"), out var armed)) sprites.Add(armed);
        var boxFrom = box.Offset.X - box.Size.X / 2 + box.Transform.LocalPosition.X;
        var boxTo = boxFrom + box.Size.X;
        foreach (var sprite in sprites)
        {
            var (drawnFrom, drawnTo, thickness) = Drawn(sprite);
            Assert.True(boxFrom >= drawnFrom - Glow && boxTo <= drawnTo + Glow,
                $"{template}: box [{boxFrom:0.00}, {boxTo:0.00}] reaches past {sprite.Name} drawn [{drawnFrom:0.00}, {drawnTo:0.00}]");
            Assert.True(boxFrom <= drawnFrom + Glow && boxTo >= drawnTo - Glow,
                $"{template}: box [{boxFrom:0.00}, {boxTo:0.00}] leaves part of {sprite.Name} drawn [{drawnFrom:0.00}, {drawnTo:0.00}] harmless");
            Assert.InRange(box.Size.Y, 0.1f, thickness + Glow);
        }
    }

    /// <summary>Where the beam's middle row is painted, in units from the pivot, and how thick the picture is.</summary>
    private static (float From, float To, float Thickness) Drawn(Sprite s)
    {
        var row = s.Source.Height / 2;
        int first = -1, last = -1;
        for (var x = 0; x < s.Source.Width; x++)
        {
            if (s.Texture.GetPixel(s.Source.X + x, s.Source.Y + row).A < 60) continue;
            if (first < 0) first = x;
            last = x;
        }
        Assert.True(first >= 0, s.Name + " is empty");
        var pivot = s.Pivot.X * s.Source.Width;
        return ((first - pivot) / s.PixelsPerUnit, (last + 1 - pivot) / s.PixelsPerUnit, s.WorldSize.Y);
    }
}
