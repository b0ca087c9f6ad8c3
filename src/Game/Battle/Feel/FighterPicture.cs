using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Battle.Feel;

/// <summary>
/// The drawn body of a fighter, on a child of the fighter's object: a hit pushes this picture back a little and
/// lights it white, while the body's own position and collider stay where the fight put them.
/// </summary>
public sealed class FighterPicture : Component
{
    public required SpriteRenderer Body { get; set; }

    private float _kick;
    private float _flash;

    /// <summary>0..1, how white the picture is lit this frame.</summary>
    public float Flash => _flash;

    /// <summary>Middle of the drawn body in the world.</summary>
    public Vector3 Centre
    {
        get
        {
            var p = Transform.Position;
            if (Body.Sprite is not { } s) return p;
            return p + new Vector3((0.5f - s.Pivot.X) * s.WorldSize.X, (0.5f - s.Pivot.Y) * s.WorldSize.Y, 0f);
        }
    }

    /// <summary>A hit: <paramref name="push"/> world units along x (positive to the right), fading back.</summary>
    public void Hit(float flash, float push)
    {
        _flash = MathF.Max(_flash, flash);
        _kick = Math.Abs(push) > Math.Abs(_kick) ? push : _kick + push * 0.5f;
        _kick = Math.Clamp(_kick, -0.6f, 0.6f);
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        _flash = MathF.Max(0f, _flash - dt / 0.11f);
        _kick *= MathF.Exp(-dt / 0.06f);
        if (MathF.Abs(_kick) < 0.002f) _kick = 0f;
        Transform.LocalPosition = new Vector3(_kick, 0f, 0f);
    }
}

/// <summary>The white of a hit, laid over the fighter's picture as the silhouette of the sprite it shows.</summary>
public sealed class HitFlash : Renderer
{
    public required FighterPicture Picture { get; set; }

    public override void Draw(DrawList list, Camera camera)
    {
        var flash = Picture.Flash;
        if (flash <= 0f || Picture.Body.Sprite is not { } sprite) return;
        var soft = BattleFeel.Of(World) is { Flashes: false };
        var scale = Transform.LossyScale;
        var ppu = camera.PixelsPerUnit;
        var size = new Vector2(sprite.WorldSize.X * MathF.Abs(scale.X) * ppu, sprite.WorldSize.Y * MathF.Abs(scale.Y) * ppu);
        var pivot = new Vector2(sprite.Pivot.X, 1f - sprite.Pivot.Y);
        var flip = Picture.Body.FlipX ^ (scale.X < 0f);
        if (flip) pivot.X = 1f - pivot.X;
        // Without flashes the hit still reads, as a short warm tint rather than a burst of white.
        var tint = soft ? new Color(255, 120, 110).WithAlpha(flash * 0.45f) : new Color(255, 250, 236).WithAlpha(MathF.Min(0.88f, flash));
        list.Silhouette(sprite, camera.WorldToScreen(DrawPosition), size, pivot, -DrawRotation, tint, flip);
    }
}
