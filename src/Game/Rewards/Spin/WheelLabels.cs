using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Rewards.Spin;

/// <summary>Keeps each sector's amount over its sector as the wheel turns; the labels themselves never turn.</summary>
public sealed class WheelLabels : Component
{
    public required Transform Disc { get; set; }
    public Label[] Labels { get; set; } = [];
    public float Radius { get; set; }

    protected override void Start() => Place();

    protected override void Update() => Place();

    private void Place()
    {
        // The wheel is drawn turned counter-clockwise by its angle; sector k's middle is 45k + 22.5 clockwise from the top.
        var centre = new Vector2(Disc.LocalPosition.X, Disc.LocalPosition.Y);
        for (var k = 0; k < Labels.Length; k++)
        {
            var angle = (k * 45f + 22.5f - Disc.LocalRotation) * MathF.PI / 180f;
            var at = centre + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * Radius;
            Labels[k].Transform.LocalPosition = new Vector3(at, 0f);
        }
    }
}
