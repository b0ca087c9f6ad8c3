using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Roster;

/// <summary>The roster's preview: every 3 seconds the selected hero shows off one of three skills.</summary>
public sealed class HeroShop : Component
{
    public Animator Ani = null!;
    public string[] skill = ["Skill1", "Skill2", "Skill3"];
    public RoutineHandle IE;

    protected override void Start() => IE = StartRoutine(ChangeSkill());

    public IEnumerator<Wait> ChangeSkill()
    {
        yield return Wait.Seconds(3f);
        Ani.SetTrigger(skill[World.Random.Range(0, 3)]);
        IE = StartRoutine(ChangeSkill());
    }
}

/// <summary>
/// A hero frame on a canvas, standing with its feet on a fixed point. Frames are trimmed to their content, so each
/// one is sized from its own pixels and placed by its pivot; a plain centred image would jump between frames.
/// </summary>
public sealed class HeroPreview : Component
{
    public required Image Figure { get; set; }
    public Image? Aura { get; set; }

    /// <summary>Feet, in canvas pixels from this object (the figure is its child).</summary>
    public Vector2 Feet { get; set; }

    /// <summary>Screen pixels per sprite pixel.</summary>
    public float Scale { get; set; } = 1f;

    public void Pose(Sprite sprite, float lift = 0f, float glow = 0f)
    {
        var w = sprite.Source.Width * Scale;
        var h = sprite.Source.Height * Scale;
        var feet = Feet - new Vector2(0f, lift);
        Figure.Sprite = sprite;
        Figure.Size = new Vector2(w, h);
        Figure.Transform.LocalPosition = new Vector3(feet.X + (0.5f - sprite.Pivot.X) * w, feet.Y - (0.5f - sprite.Pivot.Y) * h, 0f);
        if (Aura != null) Aura.Color = Aura.Color.WithAlpha(Math.Clamp(glow, 0f, 1f));
    }
}
