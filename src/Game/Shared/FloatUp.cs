/*
 * Lifts its object and fades its text on game time, deriving each alpha from the colour Start
 * stored; nothing here removes the object.
 */
using System.Numerics;
using Emberfist.Engine.Core;
using Emberfist.Engine.Rendering;

namespace Emberfist.Shared;

/// <summary>Rises and fades a world text: floating damage numbers.</summary>
public sealed class FloatUp : Component
{
    public float Speed = 1.6f;
    public float Life = 0.8f;
    public WorldText? Text;

    private float _time;
    private Color _base;

    protected override void Start()
    {
        Text ??= GameObject.GetComponentInChildren<WorldText>();
        if (Text != null) _base = Text.Color;
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Transform.Position += new Vector3(0f, Speed * Time.DeltaTime * MathF.Max(0.2f, 1f - _time / Life), 0f);
        // With Life 0.8 the text stays opaque until 0.32 s and vanishes at 1.12 s.
        if (Text != null) Text.Color = _base.WithAlpha(Math.Clamp(1.4f - _time / Life, 0f, 1f));
    }
}
