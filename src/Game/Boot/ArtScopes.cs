using Emberfist.Art;
using Emberfist.Content;
using Emberfist.Engine;

namespace Emberfist.Boot;

/// <summary>
/// Which scenes draw which pictures, so a scene change can unload the textures the next scene has no use for.
/// A picture drawn outside its scenes is not lost: it is read back and uploaded when first drawn.
/// </summary>
public static class ArtScopes
{
    public const string Loading = "loading";
    public const string Menus = "menus";
    public const string Home = "home";
    public const string Roster = "roster";
    public const string Map = "map";
    public const string Heroes = "heroes";
    public const string Bosses = "bosses";
    public const string Battle = "battle";

    private static readonly string[] Everything = [Loading, Menus, Home, Roster, Map, Heroes, Bosses, Battle];

    /// <summary>The scopes a scene draws, by build index; images without a scope (the shared interface) always stay.</summary>
    public static IReadOnlyCollection<string> OfScene(int index) => index switch
    {
        SceneIndex.Gate => [Loading],
        SceneIndex.Loading => [Loading, Heroes],
        SceneIndex.Home => [Menus, Home, Heroes, Bosses],
        SceneIndex.Heroes => [Menus, Roster, Heroes],
        SceneIndex.Map => [Roster, Map],
        SceneIndex.Battle => [Heroes, Bosses, Battle],
        _ => Everything,
    };

    /// <summary>Gives each image of a part of the art its scope.</summary>
    public static void Assign(string part, IEnumerable<PixelImage> images)
    {
        foreach (var image in images) image.Scope = Of(part, image.Name);
    }

    internal static string? Of(string part, string image) => part switch
    {
        ArtParts.Loading => Loading,
        ArtParts.Home or ArtParts.Spin => Home,
        ArtParts.Map => image.StartsWith("map.panel", StringComparison.Ordinal) ? Map : Roster,
        ArtParts.Game when image.StartsWith(ArtGroups.HeroGroup, StringComparison.Ordinal) => Heroes,
        ArtParts.Game when image.StartsWith(ArtGroups.BossGroup, StringComparison.Ordinal) => Bosses,
        ArtParts.Game when image.StartsWith(ArtGroups.EffectGroup, StringComparison.Ordinal) => Battle,
        ArtParts.Game when image == "bg.home" => Menus,
        ArtParts.Game when image.StartsWith("bg", StringComparison.Ordinal) => Battle,
        _ => null,
    };
}

/// <summary>The parts the art is made in, side by side; each is one file in the art cache.</summary>
public static class ArtParts
{
    public const string Game = "game";
    public const string Map = "map";
    public const string Spin = "spin";
    public const string Home = "home";
    public const string Loading = "loading";
    public const string Sound = "sound";
    public const string Font = "font";
    public const string Tables = "tables";
    public const string Icon = "icon";
}
