using System.Numerics;

namespace Emberfist.Engine;

/// <summary>Something drawn in world space through the main camera. Lower sorting orders are drawn first.</summary>
public abstract class Renderer : Component
{
    internal long Sequence;

    // The pose the last step left, kept while frames are drawn between steps; a pooled copy starts without one.
    internal Vector3 StepPosition;
    internal float StepRotation;
    internal bool HasStepPose;

    public int SortingOrder { get; set; }

    /// <summary>Where to draw: between the last two steps' poses while the host draws between steps, else where it is.</summary>
    protected Vector3 DrawPosition => HasStepPose && World.DrawBlend < 1f
        ? Vector3.Lerp(StepPosition, Transform.Position, World.DrawBlend)
        : Transform.Position;

    /// <summary>The rotation to draw, blended the short way round like <see cref="DrawPosition"/>.</summary>
    protected float DrawRotation => HasStepPose && World.DrawBlend < 1f
        ? BlendAngle(StepRotation, Transform.Rotation, World.DrawBlend)
        : Transform.Rotation;

    internal static float BlendAngle(float from, float to, float t)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return from + d * t;
    }

    internal void KeepStepPose()
    {
        HasStepPose = Enabled && GameObject is { IsDestroyed: false, ActiveInHierarchy: true };
        if (!HasStepPose) return;
        StepPosition = Transform.Position;
        StepRotation = Transform.Rotation;
    }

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
        list.Sprite(sprite, camera.WorldToScreen(DrawPosition), size, pivot, -DrawRotation, Color, flip);
        if (_fill < 1f) list[list.Count - 1].Fill = _fill;
    }
}
