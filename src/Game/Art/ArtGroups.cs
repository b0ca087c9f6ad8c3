namespace Emberfist.Art;

/// <summary>
/// The atlas groups the painters put their pictures in, the density world sprites are painted at, and how many
/// heroes, bosses and backdrops the art has a design for.
/// </summary>
public static class ArtGroups
{
    /// <summary>The camera shows 10 units over 720 px, so world sprites at this density draw 1:1.</summary>
    public const float PixelsPerUnit = 72f;

    public const string HeroGroup = "heroes";
    /// <summary>One hero's frames and skill icons, a group of their own under the heroes' prefix; the dot keeps page names apart.</summary>
    public static string OfHero(int hero) => $"{HeroGroup}.hero{hero}.";

    /// <summary>One boss kind's frames, a group of their own under the bosses' prefix.</summary>
    public static string OfBoss(int kind) => $"{BossGroup}.boss{kind}.";

    public const string BossGroup = "bosses";
    public const string EffectGroup = "effects";
    public const string UiGroup = "ui";

    /// <summary>Hero ids the hero art has a look for, 0 to <c>HeroLooks</c> − 1; its table of looks is sized by it.</summary>
    public const int HeroLooks = 21;

    /// <summary>Boss kinds the boss art has a design for, 0 to <c>BossLooks</c> − 1; its table of designs is sized by it.</summary>
    public const int BossLooks = 10;

    /// <summary>Backdrop looks, each one seamless panel "bg{look}".</summary>
    public const int BackdropLooks = 4;
}
