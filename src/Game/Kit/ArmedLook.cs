using Emberfist.Engine;

namespace Emberfist.Kit;

/// <summary>Shows a beam as harmless (thin, dim) until its hit box is switched on, then armed.</summary>
public sealed class ArmedLook : Component
{
    public SpriteRenderer Renderer { get; set; } = null!;
    public Collider2D Box { get; set; } = null!;
    public Sprite Armed { get; set; } = null!;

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
