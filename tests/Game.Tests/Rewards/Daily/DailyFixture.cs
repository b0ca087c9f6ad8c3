/*
 * Sets up the daily reward calendar in a test world with a clock the test controls. The
 * constructor prepares services and profile, builds the home screen and the calendar, and steps
 * once so that they start; StartOn repeats the build on another date. World, store, clock and
 * sound record live through such a restart, while Home and Daily are replaced. Tests should
 * therefore read both through the fixture and not hold on to them.
 */
using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Home;
using Emberfist.Profile;
using Emberfist.Rewards.Daily;
using Emberfist.Tests.Home;

namespace Emberfist.Tests.Rewards.Daily;

/// <summary>
/// The calendar with its popup, seven hidden ticks and the red dot, next to a home screen whose labels it refreshes.
/// The week pays coins, coins, gems, coins, beans, coins, gems; <see cref="StartOn"/> enters the home scene on a date.
/// </summary>
internal sealed class DailyFixture : IDisposable
{
    /// <summary>
    /// Kinds and Amounts are read by the same index: index 2 is the third day, kind 1 with amount
    /// 5, so five gems.
    /// </summary>
    public static readonly int[] Kinds = [0, 0, 1, 0, 2, 0, 1];
    public static readonly int[] Amounts = [100, 200, 5, 400, 5, 800, 20];


    public DailyFixture(DateTimeOffset firstStart, Action<GameTestWorld>? before = null, int[]? kinds = null)
    {
        Game = new GameTestWorld(localNow: firstStart);
        Game.AddAudioManager();
        Game.World.Services.Set(new SceneOpener(_ => { }));
        _kinds = kinds ?? Kinds;
        // Runs once the world exists, so GameManager has a store to write to, but before Build, so
        // the calendar already sees the seeded profile at its start.
        before?.Invoke(Game);
        Build();
        Game.Step();
    }

    private readonly int[] _kinds;

    public GameTestWorld Game { get; }
    public World World => Game.World;
    public HomeUI Home { get; private set; } = null!;
    public RewardDaily Daily { get; private set; } = null!;
    public Sprite[] RewardSprites { get; } = Pictures("reward");
    public Sprite[] DaySprites { get; } = Pictures("day");

    public bool PopupShown => Daily.Reward.ActiveSelf;
    public bool CalendarShown => Daily.DetailRewardDaily.ActiveSelf;
    public bool DotShown => Daily.RedNotiDaily.ActiveSelf;
    public bool[] Ticks => [.. Daily.Confirm.Select(t => t.ActiveSelf)];

    public static bool[] TicksUpTo(int claimed) => [.. Enumerable.Range(0, RewardDaily.Days).Select(i => i < claimed)];

    /// <summary>
    /// Counts since the world was created, so plays from before a StartOn are included.
    /// </summary>
    public int Played(AudioSound sound) => Game.Audio.Played.Count(n => n == sound.ToString());

    /// <summary>Leaves the home scene and enters it again on the given local date; an earlier one sets the clock back.</summary>
    public void StartOn(DateTimeOffset when)
    {
        World.Destroy(Home.GameObject);
        World.Destroy(Daily.GameObject);
        // Lets the destruction take effect before new objects of the same names are built.
        Game.Step();
        // The fake clock refuses to be set to an earlier time through SetUtcNow; only AdjustTime
        // can move it back.
        if (when >= Game.Clock.GetUtcNow()) Game.Clock.SetUtcNow(when);
        else Game.Clock.AdjustTime(when);
        Build();
        Game.Step();
    }

    private void Build()
    {
        Home = HomeFixture.Build(World);
        var root = World.CreateObject("RewardDaily");
        GameObject Node(string name, bool active)
        {
            // Parented to the root, so destroying the calendar's object in StartOn removes these
            // nodes too.
            var go = World.CreateObject(name, root.Transform);
            go.SetActive(active);
            return go;
        }
        Daily = root.AddComponent(new RewardDaily
        {
            AmountDayRewardText = World.CreateObject("Day", root.Transform).AddComponent(new Label()),
            AmountRewardText = World.CreateObject("Amount", root.Transform).AddComponent(new Label()),
            IconDayRewardImage = World.CreateObject("DayIcon", root.Transform).AddComponent(new Image()),
            IconRewardImage = World.CreateObject("RewardIcon", root.Transform).AddComponent(new Image()),
            DetailRewardDaily = Node("Calendar", false),
            Reward = Node("Popup", false),
            RedNotiDaily = Node("RedDot", true),
            idReward = _kinds,
            AmountReward = Amounts,
            IconRewardSprite = RewardSprites,
            IconDayRewardSprite = DaySprites,
            Confirm = [.. Enumerable.Range(0, RewardDaily.Days).Select(i => Node("Tick" + i, false))],
        });
    }

    private static Sprite[] Pictures(string prefix) =>
        [.. Enumerable.Range(0, RewardDaily.Days).Select(i => Sprite.Whole(new PixelImage(1, 1), name: prefix + i))];

    /// <summary>
    /// Nine in the morning leaves room to add a few hours and stay on the same date.
    /// </summary>
    public static DateTimeOffset On(int year, int month, int day) => new(year, month, day, 9, 0, 0, TimeSpan.Zero);

    public void Dispose()
    {
        Game.Dispose();
    }
}
