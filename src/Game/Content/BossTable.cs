namespace Emberfist.Content;

/// <summary>The boss kinds; the row index is the boss kind id each boss template carries.</summary>
public sealed class InformationBoss
{
    public BossInfor[] Boss { get; init; } = [];
}

public struct BossInfor
{
    /// <summary>Authoring label only; the game never shows it.</summary>
    public string NameBoss { get; init; }

    /// <summary>World units per rendered frame, not scaled by frame time.</summary>
    public float SpeedMove { get; init; }

    public float TimeMove { get; init; }
    public float TimeSkill { get; init; }

    /// <summary>Content catalog names of the attack templates, by boss skill index 0 to 2.</summary>
    public string[] Skill { get; init; }
}
