namespace Emberfist.Content;

/// <summary>The heroes; the row index is the hero id used by the profile, the roster and the battle.</summary>
public sealed class InformationHero
{
    public HeroInfor[] Hero = [];
}

public struct HeroInfor
{
    public string NameHero;
    public int HP;
    public int KI;
    public int Power;
    public int Evolutionl;
    public int Price;

    /// <summary>World units per rendered frame, not scaled by frame time.</summary>
    public float Speed;

    /// <summary>Content catalog name of the HUD portrait.</summary>
    public string Icon;

    /// <summary>Skills by button index 0 to 4.</summary>
    public InforSkill[] inforSkill;
}

public struct InforSkill
{
    /// <summary>Authoring label only; the game never shows it.</summary>
    public string Name;

    /// <summary>Content catalog names: roster icon, battle button icon, and the template the skill spawns.</summary>
    public string IconShow;
    public string IconUse;
    public string Skill;
}
