using Emberfist.Engine;

namespace Emberfist.Tests.Profile;

/// <summary>A game test world whose clock keeps local time in a fixed zone with half an hour in its offset.</summary>
internal sealed class ProfileWorld : GameTestWorld
{
    // An offset with half an hour in it: reading UTC instead of local time shifts hour, day and month.
    public static readonly TimeZoneInfo Zone =
        TimeZoneInfo.CreateCustomTimeZone("Test+05:30", TimeSpan.FromMinutes(330), "Test+05:30", "Test+05:30");

    public ProfileWorld(int sceneCount = 0)
        : base(localNow: new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero), zone: Zone)
    {
        for (var i = 0; i < sceneCount; i++) World.Scenes.Register(new SceneDefinition("Scene" + i, _ => { }));
    }

    // The fake's local time adds the zone offset to whatever it holds, so it must hold UTC.
    public void SetLocalNow(int year, int month, int day, int hour, int minute, int second) =>
        Clock.SetUtcNow(new DateTimeOffset(year, month, day, hour, minute, second, Zone.BaseUtcOffset).ToUniversalTime());

    public int[] Slots() =>
        Enumerable.Range(0, Store.GetInt("NumberHeroUnlock")).Select(n => Store.GetInt("IdHeroUnlock" + n)).ToArray();
}
