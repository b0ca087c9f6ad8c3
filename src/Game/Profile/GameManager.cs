using System.Globalization;
using Emberfist.Engine.Core;
using Emberfist.Engine.Platform;
using Emberfist.Shared;

namespace Emberfist.Profile;

/// <summary>
/// The player's lasting progress. Written through: every read asks the store and every write goes to it at once,
/// so nothing here can drift from what the next run will see.
/// </summary>
public static class GameManager
{
    public const int SceneHeroRoster = 3;
    public const int SceneLevelMap = 4;

    private static World? _world;

    /// <summary>
    /// How <see cref="OpenLevel"/> and <see cref="OpenHero"/> change scene: through the scene's live loading overlay,
    /// or directly when there is none.
    /// </summary>
    internal static Action<int> SceneOpener = LoadingOverlay.LoadFixed;

    /// <summary>Attaches the profile to a running world. A new world is a new run, so the run-only values restart.</summary>
    public static void Bind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!ReferenceEquals(_world, world))
        {
            LastSceneLevel = 0;
            LastSceneHero = 0;
        }
        _world = world;
    }

    public static World BoundWorld =>
        _world ?? throw new InvalidOperationException("GameManager is not bound to a world; call GameManager.Bind first.");

    private static IKeyValueStore Store => BoundWorld.Store;

    public static int Coin { get => ReadOrSeed(ProfileKeys.Coin); set => Store.SetInt(ProfileKeys.Coin, value); }
    public static int Gem { get => ReadOrSeed(ProfileKeys.Gem); set => Store.SetInt(ProfileKeys.Gem, value); }
    public static int Bean { get => ReadOrSeed(ProfileKeys.Bean); set => Store.SetInt(ProfileKeys.Bean, value); }

    public static int HeroActive
    {
        get => ReadOrSeed(ProfileKeys.HeroActive);
        set => Store.SetInt(ProfileKeys.HeroActive, value);
    }

    public static int NumberHeroUnlock
    {
        get => ReadOrSeed(ProfileKeys.NumberHeroUnlock);
        set => Store.SetInt(ProfileKeys.NumberHeroUnlock, value);
    }

    public static int LevelUnlock
    {
        get => ReadOrSeed(ProfileKeys.LevelUnlock);
        set => Store.SetInt(ProfileKeys.LevelUnlock, value);
    }

    public static int LevelSelect
    {
        get => ReadOrSeed(ProfileKeys.LevelSelect);
        set => Store.SetInt(ProfileKeys.LevelSelect, value);
    }

    public static int AmountGotDaily
    {
        get => ReadOrSeed(ProfileKeys.AmountGotDaily);
        set => Store.SetInt(ProfileKeys.AmountGotDaily, value);
    }

    public static int DayGotDailyLast
    {
        get => ReadOrSeed(ProfileKeys.DayGotDailyLast);
        set => Store.SetInt(ProfileKeys.DayGotDailyLast, value);
    }

    public static int DayGotSpinLast
    {
        get => ReadOrSeed(ProfileKeys.DayGotSpinLast);
        set => Store.SetInt(ProfileKeys.DayGotSpinLast, value);
    }

    // Run-only: never stored.
    public static int LastSceneLevel { get; set; }
    public static int LastSceneHero { get; set; }

    public static int GetHeroUnlock(int order) => ReadOrSeed(ProfileKeys.IdHeroUnlock(order));

    public static void SetHeroUnlock(int order, int idHero) => Store.SetInt(ProfileKeys.IdHeroUnlock(order), idHero);

    public static void UpdateHeroUnlock(int idHeroUnlock)
    {
        Store.SetInt(ProfileKeys.UnlockHero(idHeroUnlock), 1);
        var c = NumberHeroUnlock;
        SetHeroUnlock(c, idHeroUnlock);
        NumberHeroUnlock = c + 1;

        // The slots were sorted before the new id went to the end, so one full backward pass sorts them again.
        for (var a = NumberHeroUnlock - 1; a >= 1; a--)
        {
            var upper = GetHeroUnlock(a);
            var lower = GetHeroUnlock(a - 1);
            if (upper < lower)
            {
                SetHeroUnlock(a - 1, upper);
                SetHeroUnlock(a, lower);
            }
        }
    }

    public static bool CheckUnlockHero(int idHero)
    {
        // A fresh key is seeded by its rule: 1 for hero 0, 0 for any other.
        return ReadOrSeed(ProfileKeys.UnlockHero(idHero)) == 1;
    }

    // One step in the store, so a balance change is never lost between a read and a write; it saturates at the
    // ends of the balance's range instead of wrapping.
    public static void UpdateCoin(int value) => Add(ProfileKeys.Coin, value);
    public static void UpdateGem(int value) => Add(ProfileKeys.Gem, value);
    public static void UpdateBean(int value) => Add(ProfileKeys.Bean, value);

    private static void Add(string key, int value)
    {
        var rule = ProfileRules.For(key, ProfileRules.Limits.Widest)!;
        // The read first brings a damaged balance into range, so the sum starts from what the player was shown.
        ReadOrSeed(key);
        Store.AddInt(key, value, rule.Default, rule.Min, rule.Max);
    }

    public static void OpenLevel(int lastscene)
    {
        LastSceneLevel = lastscene;
        SceneOpener(SceneLevelMap);
    }

    public static void OpenHero(int lastscene)
    {
        LastSceneHero = lastscene;
        SceneOpener(SceneHeroRoster);
    }

    /// <summary>
    /// Local time as seconds with every month counted as 30 days and no year: only good for measuring short spans,
    /// and it falls back at every month end and new year.
    /// </summary>
    public static int ConvertTime()
    {
        var now = BoundWorld.Clock.GetLocalNow();
        return now.Second + now.Minute * 60 + now.Hour * 3600 + now.Day * 86400 + now.Month * 2592000;
    }

    public static string ConvertTimeToString(int time)
    {
        var h = time / 3600;
        var r = time % 3600;
        var m = r / 60;
        var s = r % 60;
        var inv = CultureInfo.InvariantCulture;
        if (time < 60) return s.ToString(inv);
        if (time < 3600) return string.Create(inv, $"{m}:{s}");
        return string.Create(inv, $"{h}:{m}:{s}");
    }

    /// <summary>The stored value brought into its range; a missing key gets its default written first.</summary>
    private static int ReadOrSeed(string key) => ProfileRules.Read(BoundWorld, key, seed: true);

}
