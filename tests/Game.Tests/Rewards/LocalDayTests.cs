using Emberfist.Profile;
using Emberfist.Tests.Rewards.Daily;

namespace Emberfist.Tests.Rewards;

/// <summary>"Today" is the player's own calendar day, not the day in Greenwich: checked in zones east and west of it.</summary>
public sealed class LocalDayTests
{
    private static TimeZoneInfo Zone(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"Test{hours:+0;-0}", TimeSpan.FromHours(hours), "Test zone", "Test zone");

    private static DateTimeOffset Utc(int day, int hour, int minute = 0) => new(2026, 3, day, hour, minute, 0, TimeSpan.Zero);

    // Zone, the claim and the next start in UTC, and the local days they fall on.
    public static TheoryData<int, DateTimeOffset, DateTimeOffset, int, int> Days => new()
    {
        { 10, Utc(5, 13, 30), Utc(5, 14, 30), 5, 6 },   // 23:30 on the 5th, then 00:30 on the 6th, same UTC day
        { -8, Utc(6, 7, 30), Utc(6, 8, 30), 5, 6 },     // 23:30 on the 5th, then 00:30 on the 6th
        { 10, Utc(5, 14, 30), Utc(6, 13, 30), 6, 6 },   // both on the 6th locally, a UTC day apart
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_daily_reward_stamps_and_compares_the_local_day(int zone, DateTimeOffset claim, DateTimeOffset next, int claimDay, int nextDay)
    {
        using var f = new DailyFixture(claim, g => g.Clock.SetLocalTimeZone(Zone(zone)));
        f.Daily.ButtonComfirm();
        Assert.Equal(claimDay, GameManager.DayGotDailyLast);

        f.StartOn(next);
        Assert.Equal(nextDay != claimDay, f.PopupShown);
    }

    [Theory]
    [MemberData(nameof(Days))]
    public void The_spin_allowance_is_granted_per_local_day(int zone, DateTimeOffset first, DateTimeOffset next, int firstDay, int nextDay)
    {
        using var w = new RewardsWorld(localNow: first, start: false);
        w.Clock.SetLocalTimeZone(Zone(zone));
        w.World.Scenes.Open(RewardsWorld.HomeScene);
        w.Step();
        Assert.Equal(firstDay, GameManager.DayGotSpinLast);
        w.Store.SetInt("NumberSpin", 0);

        w.World.Scenes.LoadScene(RewardsWorld.OtherScene);
        w.Step();
        w.Clock.SetUtcNow(next);
        w.World.Scenes.LoadScene(RewardsWorld.HomeScene);
        w.Step(2);

        Assert.Equal(nextDay, GameManager.DayGotSpinLast);
        Assert.Equal(nextDay != firstDay ? 1 : 0, w.Spin.numberSpin);
    }
}
