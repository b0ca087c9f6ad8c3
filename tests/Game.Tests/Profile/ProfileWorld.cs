using Emberfist.Engine.Core;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Scenes;
using Microsoft.Extensions.Time.Testing;

namespace Emberfist.Tests.Profile;

/// <summary>A headless world bound to the profile, with an in-memory store and a fake clock in a fixed zone.</summary>
public sealed class ProfileWorld : IDisposable
{
    // An offset with half an hour in it: reading UTC instead of local time shifts hour, day and month.
    public static readonly TimeZoneInfo Zone =
        TimeZoneInfo.CreateCustomTimeZone("Test+05:30", TimeSpan.FromMinutes(330), "Test+05:30", "Test+05:30");

    public ProfileWorld(int sceneCount = 0)
    {
        Clock = new FakeTimeProvider();
        Clock.SetLocalTimeZone(Zone);
        World = new World(new WorldServices { Store = Store, Clock = Clock });
        for (var i = 0; i < sceneCount; i++) World.Scenes.Register(new SceneDefinition("Scene" + i, _ => { }));
    }

    public MemoryKeyValueStore Store { get; } = new();
    public FakeTimeProvider Clock { get; }
    public World World { get; }

    // The fake's local time adds the zone offset to whatever it holds, so it must hold UTC.
    public void SetLocalNow(int year, int month, int day, int hour, int minute, int second) =>
        Clock.SetUtcNow(new DateTimeOffset(year, month, day, hour, minute, second, Zone.BaseUtcOffset).ToUniversalTime());

    public int[] Slots() =>
        Enumerable.Range(0, Store.GetInt("NumberHeroUnlock")).Select(n => Store.GetInt("IdHeroUnlock" + n)).ToArray();

    public void Dispose() => World.Dispose();
}
