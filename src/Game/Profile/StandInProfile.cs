using Emberfist.Engine;
using Emberfist.Engine.Platform;

namespace Emberfist.Profile;

/// <summary>
/// A profile that stands in for the player's while a battle is watched again: the battle reads the values it was
/// fought with and what it pays or spends goes here, never to the player's store. A service of the world.
/// </summary>
public sealed class StandInProfile(IKeyValueStore store)
{
    public IKeyValueStore Store { get; } = store;

    /// <summary>The store the progress is read from and written to: the stand-in while one is set, else the world's.</summary>
    public static IKeyValueStore StoreOf(World world) => world.Services.TryGet<StandInProfile>()?.Store ?? world.Store;
}
