using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Kit;

/// <summary>Gentle bob and pulse of a drifting pickup's picture (a child, so the pickup's own motion stays exact).</summary>
public sealed class Bob : Component
{
    public float Amplitude { get; set; } = 0.12f;
    public float Speed { get; set; } = 4f;
    public float Pulse { get; set; } = 0.06f;

    private float _time;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Transform.LocalPosition = new Vector3(0f, MathF.Sin(_time * Speed) * Amplitude, 0f);
        var s = 1f + MathF.Sin(_time * Speed * 1.7f) * Pulse;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
