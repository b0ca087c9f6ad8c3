namespace Emberfist.Art;

/// <summary>The atlas groups the painters put their pictures in, and the density world sprites are painted at.</summary>
public static class ArtGroups
{
    /// <summary>The camera shows 10 units over 720 px, so world sprites at this density draw 1:1.</summary>
    public const float PixelsPerUnit = 72f;

    public const string HeroGroup = "heroes";
    public const string BossGroup = "bosses";
    public const string EffectGroup = "effects";
    public const string UiGroup = "ui";

    /// <summary>Backdrop looks, each one seamless panel "bg{look}".</summary>
    public const int BackdropLooks = 4;
}
