using System.Globalization;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;

namespace Emberfist.Profile;

/// <summary>
/// One rule per stored key: the range the game can use and what a value outside it becomes. The profile is a file
/// on the player's disk, so anything can be in it; every read goes through here and a value brought into range is
/// logged and written back, so the log names it once.
/// </summary>
public static class ProfileRules
{
    /// <summary>How a value outside the range is mended: moved to the nearest end, or replaced by the default.</summary>
    public enum Mend { Clamp, Default }

    public sealed record Rule(int Min, int Max, int Default, Mend Mend = Mend.Clamp);

    /// <summary>What the content allows: the number of heroes a stored id may name.</summary>
    public sealed record Limits(int Heroes)
    {
        public static readonly Limits Widest = new(GameDataRules.MaxHeroes);

        internal Rule HeroId { get; } = new(0, Heroes - 1, 0, Mend.Default);
        internal Rule SlotCount { get; } = new(1, Heroes, 1);
    }

    public const int Levels = InformationBossLevel.LevelCount;

    /// <summary>The largest full date a stored yyyymmdd may hold.</summary>
    public const int LastDate = 99991231;

    /// <summary>Ties the rules of a world's profile to the content it plays; without it any id up to the roster's size passes.</summary>
    public static void UseLimits(World world, Limits limits) => world.Services.Set(limits);

    public static Limits LimitsOf(World world) => world.Services.TryGet<Limits>() ?? Limits.Widest;

    /// <summary>The rule of an int key, numbered keys included; null for keys that hold floats or are not ours.</summary>
    public static Rule? For(string key, Limits limits)
    {
        if (Fixed.TryGetValue(key, out var rule)) return rule;
        switch (key)
        {
            case ProfileKeys.HeroActive: return limits.HeroId;
            case ProfileKeys.NumberHeroUnlock: return limits.SlotCount;
        }
        if (Numbered(key, "IdHeroUnlock") is not null) return limits.HeroId;
        if (Numbered(key, "UnlockHero") is { } id) return id == 0 ? OwnedFlag : Flag;
        if (Numbered(key, "Status") is not null) return Flag;
        if (Numbered(key, "TimeLive") is not null) return Cooldown;
        if (Numbered(key, "TimeNow") is not null) return MonthClock;
        if (Numbered(key, "TimeStamp") is not null) return Stamp;
        return null;
    }

    private static readonly Rule Flag = new(0, 1, 0, Mend.Default);
    private static readonly Rule OwnedFlag = new(0, 1, 1, Mend.Default);
    private static readonly Rule Cooldown = new(0, FreeCooldown, 0);
    // The month-and-day clock value tops out at 12 months and 31 days.
    private static readonly Rule MonthClock = new(0, 33_868_799, 0, Mend.Default);
    private static readonly Rule Stamp = new(0, int.MaxValue, 0, Mend.Default);

    private static readonly Dictionary<string, Rule> Fixed = new(StringComparer.Ordinal)
    {
        [ProfileKeys.Coin] = new(0, int.MaxValue, 200),
        [ProfileKeys.Gem] = new(0, int.MaxValue, 15),
        [ProfileKeys.Bean] = new(0, int.MaxValue, 10),
        // One past the last level: winning the last one unlocks a level that is not there.
        [ProfileKeys.LevelUnlock] = new(1, Levels + 1, 1),
        [ProfileKeys.LevelSelect] = new(0, Levels - 1, 0),
        [ProfileKeys.AmountGotDaily] = new(0, 6, 0),
        [ProfileKeys.DayGotDailyLast] = new(0, 31, 0, Mend.Default),
        [ProfileKeys.DayGotSpinLast] = new(0, 31, 0, Mend.Default),
        [ProfileKeys.DateGotDailyLast] = new(0, LastDate, 0, Mend.Default),
        [ProfileKeys.DateGotSpinLast] = new(0, LastDate, 0, Mend.Default),
        [ProfileKeys.RedNotiDaily] = Flag,
        [ProfileKeys.RedNotiSpin] = Flag,
        [ProfileKeys.RedNotiFree] = Flag,
        [ProfileKeys.RedNotiHero] = Flag,
        [ProfileKeys.RedNotiShop] = Flag,
        [ProfileKeys.StatusSpin] = Flag,
        [ProfileKeys.NumberSpin] = new(0, MaxSpins, 1),
        [ProfileKeys.NumberVideo] = new(0, MaxSpins, 1),
        [ProfileKeys.Language] = new(0, Emberfist.Text.Languages.MaxId, 0, Mend.Default),
    };

    /// <summary>Seconds a free reward stays locked after it was taken.</summary>
    public const int FreeCooldown = 1200;

    /// <summary>Spins held at once; prizes add spins, so some room is left above a day's allowance.</summary>
    public const int MaxSpins = 999;

    /// <summary>Float keys: the two volumes, 0 to 1, full volume when unusable.</summary>
    public static bool IsVolume(string key) => key is ProfileKeys.ValueMusic or ProfileKeys.ValueSound;

    /// <summary>
    /// Reads an int key through its rule. A missing key gives the rule's default and, with <paramref name="seed"/>,
    /// leaves it in the store; a value of another kind or out of range is mended, logged and written back.
    /// </summary>
    public static int Read(World world, string key, bool seed = false)
    {
        var store = world.Store;
        var rule = For(key, LimitsOf(world));
        if (!IKeyValueStore.TryGetInt(store, key, out var raw))
        {
            if (!store.HasKey(key))
            {
                var fresh = rule?.Default ?? 0;
                if (seed) store.SetInt(key, fresh);
                return fresh;
            }
            if (rule is null) return 0;
            world.Log.Write($"Profile: {key} holds no whole number; using {Text(rule.Default)}.");
            store.SetInt(key, rule.Default);
            return rule.Default;
        }
        if (rule is null || (raw >= rule.Min && raw <= rule.Max)) return raw;

        var mended = rule.Mend == Mend.Default ? rule.Default : Math.Clamp(raw, rule.Min, rule.Max);
        world.Log.Write($"Profile: {key} = {Text(raw)} is outside {Text(rule.Min)}..{Text(rule.Max)}; using {Text(mended)}.");
        store.SetInt(key, mended);
        return mended;
    }

    /// <summary>A volume, 0 to 1; a missing key is full volume and is not written.</summary>
    public static float ReadVolume(World world, string key)
    {
        var store = world.Store;
        if (!store.HasKey(key)) return 1f;
        var value = store.GetFloat(key, float.NaN);
        if (value is >= 0f and <= 1f) return value;
        var mended = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
        world.Log.Write($"Profile: {key} = {(float.IsNaN(value) ? "no number" : value.ToString(CultureInfo.InvariantCulture))} is outside 0..1; using {mended.ToString(CultureInfo.InvariantCulture)}.");
        store.SetFloat(key, mended);
        return mended;
    }

    /// <summary>A local date as yyyymmdd, the form the full-date keys hold.</summary>
    public static int DateOf(DateTimeOffset local) => local.Year * 10000 + local.Month * 100 + local.Day;

    private static int? Numbered(string key, string prefix)
    {
        if (!key.StartsWith(prefix, StringComparison.Ordinal) || key.Length == prefix.Length) return null;
        var digits = key.AsSpan(prefix.Length);
        foreach (var c in digits) if (c is < '0' or > '9') return null;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
