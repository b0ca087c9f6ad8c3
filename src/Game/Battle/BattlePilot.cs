using Emberfist.Engine;

namespace Emberfist.Battle;

/// <summary>Something that plays every battle scene of its world through the player's inputs (the bot); a service of the world.</summary>
public sealed class BattlePilot(string name, Func<Component> make)
{
    public string Name { get; } = name;

    public Component Make() => make();
}
