using Emberfist.Engine;

namespace Emberfist.Kit;

/// <summary>Shows a beam as harmless (thin, dim) until its hit box is switched on, then armed.</summary>
public sealed class ArmedLook : Component
{
    public required SpriteRenderer Renderer { get; set; }
    public required Collider2D Box { get; set; }
    public required Sprite Armed { get; set; }

    private bool _armed;

    protected override void Update()
    {
        if (_armed || !Box.Enabled) return;
        _armed = true;
        Renderer.Sprite = Armed;
    }
}

/// <summary>Turns an effect at a steady rate on game time.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}
