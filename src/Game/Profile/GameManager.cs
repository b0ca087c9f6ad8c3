using System.Globalization;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;

namespace Emberfist.Profile;

/// <summary>
/// The player's lasting progress. Written through: every read asks the store and every write goes to it at once,
/// so nothing here can drift from what the next run will see.
/// </summary>
public static class GameManager
{
    // The profile is the current world's store; a new world is a new run, so the run-only values start at 0.
    private static IKeyValueStore Store => StandInProfile.StoreOf(World.CurrentOrThrow);

    private static RunValues Run => World.CurrentOrThrow.Services.GetOrAdd(static () => new RunValues());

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
    public static int LastSceneLevel { get => Run.LastSceneLevel; set => Run.LastSceneLevel = value; }
    public static int LastSceneHero { get => Run.LastSceneHero; set => Run.LastSceneHero = value; }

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
        Open(SceneIndex.Map);
    }

    public static void OpenHero(int lastscene)
    {
        LastSceneHero = lastscene;
        Open(SceneIndex.Heroes);
    }

    /// <summary>
    /// Local time as seconds with every month counted as 30 days and no year: only good for measuring short spans,
    /// and it falls back at every month end and new year.
    /// </summary>
    public static int ConvertTime()
    {
        var now = World.CurrentOrThrow.Clock.GetLocalNow();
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
    private static int ReadOrSeed(string key) => ProfileRules.Read(World.CurrentOrThrow, key, seed: true);

    /// <summary>Through the world's <see cref="SceneOpener"/> (the loading overlay's), or directly when it has none.</summary>
    private static void Open(int scene)
    {
        var world = World.CurrentOrThrow;
        if (world.Services.TryGet<SceneOpener>() is { } opener) opener.Open(scene);
        else if (scene < world.Scenes.Count) world.Scenes.LoadScene(scene);
    }

    private sealed class RunValues
    {
        public int LastSceneLevel;
        public int LastSceneHero;
    }


}
