namespace Emberfist.Engine.Core;

/// <summary>
/// The rule every manager's class-wide <c>instance</c> slot follows: the first live component takes the slot
/// (also when the slot still points at an object that went with an earlier scene or world);
/// a second one that finds it held by another live object destroys its own scene object.
/// </summary>
public static class InstanceSlot
{
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot == null || ReferenceEquals(slot, self) || !slot.IsAlive || slot.World != self.World)
        {
            slot = self;
            return true;
        }
        self.World.Destroy(self.GameObject);
        return false;
    }

    public static bool IsLive<T>(T? slot) where T : Component => slot is { IsAlive: true };
}
