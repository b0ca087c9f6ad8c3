namespace Emberfist.Profile;

/// <summary>
/// Every key the game keeps in the store; the range each may hold is in <see cref="ProfileRules"/>. Numbered keys are the prefix followed directly by the number in plain
/// decimal ("IdHeroUnlock0", "UnlockHero12"), so they must never go through a culture-aware format.
/// </summary>
public static class ProfileKeys
{
    public const string Coin = "Coin";
    public const string Gem = "Gem";
    public const string Bean = "Bean";
    public const string HeroActive = "HeroActive";
    public const string NumberHeroUnlock = "NumberHeroUnlock";
    public const string LevelUnlock = "LevelUnlock";
    public const string LevelSelect = "LevelSelect";
    public const string AmountGotDaily = "AmountGotDaily";
    public const string DayGotDailyLast = "DayGotDailyLast";
    public const string DayGotSpinLast = "DayGotSpinLast";

    // Full dates (yyyymmdd, local) beside the day-of-month keys, so a new month's same day and a clock set back
    // can be told apart; 0 = never.
    public const string DateGotDailyLast = "DateGotDailyLast";
    public const string DateGotSpinLast = "DateGotSpinLast";

    public const string RedNotiDaily = "RedNotiDaily";
    public const string StatusSpin = "StatusSpin";
    public const string NumberSpin = "NumberSpin";
    public const string NumberVideo = "NumberVideo";
    public const string RedNotiSpin = "RedNotiSpin";
    public const string RedNotiFree = "RedNotiFree";
    public const string RedNotiHero = "RedNotiHero";
    public const string RedNotiShop = "RedNotiShop";
    public const string ValueMusic = "ValueMusic";
    public const string ValueSound = "ValueSound";

    /// <summary>Battle switches, 1 (on) unless the player turned them off; kept off the store until then.</summary>
    public const string ScreenShake = "ScreenShake";
    public const string Flashes = "Flashes";

    public const string TextScale = "TextScale";
    public const string Fullscreen = "Fullscreen";
    public const string VSync = "VSync";
    public const string FrameRate = "FrameRate";
    public const string MuteUnfocused = "MuteUnfocused";

    /// <summary>The language the player picked, by its lasting id; 0 (or missing) follows the system's.</summary>
    public const string Language = "Language";

    /// <summary>The key and the pad button bound to an action, by the action's name so reordering never mixes them.</summary>
    public static string BindKey(string action) => "BindKey" + action;
    public static string BindPad(string action) => "BindPad" + action;

    public static string IdHeroUnlock(int slot) => Numbered("IdHeroUnlock", slot);
    public static string UnlockHero(int idHero) => Numbered("UnlockHero", idHero);
    public static string Status(int i) => Numbered("Status", i);
    public static string TimeLive(int i) => Numbered("TimeLive", i);
    public static string TimeNow(int i) => Numbered("TimeNow", i);

    /// <summary>Seconds since <see cref="StampEpoch"/> (UTC) at the same moment as "TimeNow"+i: no month or year wraps in it.</summary>
    public static string TimeStamp(int i) => Numbered("TimeStamp", i);

    public static readonly DateTimeOffset StampEpoch = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static string Numbered(string prefix, int n) =>
        string.Concat(prefix, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
