using Emberfist.Engine;

namespace Emberfist.Battle.Feel;

/// <summary>A boss bar's trailing segment: it holds what the bar showed before a hit, then drains after it.</summary>
public sealed class BarTrail : Component
{
    public required SpriteRenderer Bar { get; set; }
    public required SpriteRenderer Trail { get; set; }

    private float _shown = 1f;
    private float _last = 1f;
    private float _hold;

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var fill = Bar.FillAmount;
        if (fill < _last - 1e-4f && _hold <= 0f) _hold = 0.35f;
        _last = fill;
        if (fill > _shown) _shown = fill;
        if (_hold > 0f) _hold -= dt;
        else _shown = MathF.Max(fill, _shown - dt * 0.8f);
        Trail.FillAmount = _shown;
    }
}
