namespace Emberfist.Content;

/// <summary>The heroes; the row index is the hero id used by the profile, the roster and the battle.</summary>
public sealed class InformationHero
{
    public HeroInfor[] Hero { get; init; } = [];
}

public struct HeroInfor
{
    public string NameHero { get; init; }
    public int HP { get; init; }
    public int KI { get; init; }
    public int Power { get; init; }
    public int Evolutionl { get; init; }
    public int Price { get; init; }

    /// <summary>World units per rendered frame, not scaled by frame time.</summary>
    public float Speed { get; init; }

    /// <summary>Content catalog name of the HUD portrait.</summary>
    public string Icon { get; init; }

    /// <summary>Skills by button index 0 to 4.</summary>
    public InforSkill[] inforSkill { get; init; }
}

public struct InforSkill
{
    /// <summary>Authoring label only; the game never shows it.</summary>
    public string Name { get; init; }

    /// <summary>Content catalog names: roster icon, battle button icon, and the template the skill spawns.</summary>
    public string IconShow { get; init; }
    public string IconUse { get; init; }
    public string Skill { get; init; }
}
