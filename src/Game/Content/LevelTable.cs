namespace Emberfist.Content;

/// <summary>The waves of every level; the row index is the profile's <c>LevelSelect</c>.</summary>
public sealed class InformationBossLevel
{
    /// <summary>The levels the map offers; the table holds one row for each.</summary>
    public const int LevelCount = 60;

    public InforBossLevel[] BossLevel { get; init; } = [];
}

public struct InforBossLevel
{
    public InforWave[] NumberWawe { get; init; }
}

public struct InforWave
{
    public DetailWave Wave { get; init; }
}

public struct DetailWave
{
    public StypeBoss stypeboss { get; init; }
    public InforBossWave[] BossWave { get; init; }
}

public struct InforBossWave
{
    /// <summary>Index into the battle's boss templates, not a boss kind id.</summary>
    public int IdBoss { get; init; }

    public int Power { get; init; }
    public int HeardPoint { get; init; }
}

public enum StypeBoss
{
    /// <summary>One boss at a time; the next enters when the previous one dies.</summary>
    None = 0,

    /// <summary>The whole wave enters together.</summary>
    All = 1,
}
