namespace Emberfist.Engine.Sqlite;

public enum ProfileRecoveryKind
{
    /// <summary>The file may not be written: its progress shows, changes stay in memory.</summary>
    ReadOnly,

    /// <summary>A newer game made the file: it is read and left as it is.</summary>
    Newer,

    /// <summary>The file could not be read: it was moved aside and a fresh profile started.</summary>
    MovedAside,
}

/// <summary>An opening notice in parts: what happened, to which file, where it went and why (the why in English).</summary>
public sealed record ProfileRecovery(ProfileRecoveryKind Kind, string Path, string? MovedTo = null, string? Reason = null);
