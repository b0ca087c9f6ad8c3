using System.Numerics;

namespace Emberfist.Engine;

/// <summary>Something drawn in world space through the main camera. Lower sorting orders are drawn first.</summary>
public abstract class Renderer : Component
{
    internal long Sequence;

    public int SortingOrder { get; set; }

    public abstract void Draw(DrawList list, Camera camera);
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }

    private float _fill = 1f;

    /// <summary>Part of the sprite shown from its left edge, kept within [0, 1]: world-space bars.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public override void Draw(DrawList list, Camera camera)
    {
        if (Sprite is not { } sprite || Color.A == 0 || _fill <= 0f) return;
        var scale = Transform.LossyScale;
        var ppu = camera.PixelsPerUnit;
        var size = new Vector2(sprite.WorldSize.X * MathF.Abs(scale.X) * ppu, sprite.WorldSize.Y * MathF.Abs(scale.Y) * ppu);
        var pivot = new Vector2(sprite.Pivot.X, 1f - sprite.Pivot.Y);
        var flip = FlipX ^ (scale.X < 0f);
        if (flip) pivot.X = 1f - pivot.X;
        list.Sprite(sprite, camera.WorldToScreen(Transform.Position), size, pivot, -Transform.Rotation, Color, flip);
        if (_fill < 1f) list[list.Count - 1].Fill = _fill;
    }
}
