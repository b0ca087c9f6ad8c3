namespace Emberfist.Engine.Sqlite;

/// <summary>
/// The profile database could not be opened and no fresh one could be made in its place.
/// Callers fall back to a <see cref="Emberfist.Engine.Platform.MemoryKeyValueStore"/> for the session.
/// </summary>
public sealed class ProfileStoreException : Exception
{
    public ProfileStoreException(string message, Exception? inner = null) : base(message, inner) { }
}
