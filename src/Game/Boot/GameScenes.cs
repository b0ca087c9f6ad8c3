/*
 * Readies a world for play in one call: profile limits, interface font and controls are set first,
 * then the scene definitions are registered, all drawing on one loaded content. Scenes can be
 * opened by index only after it has run.
 */
using Emberfist.Battle;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Home;
using Emberfist.Loading;
using Emberfist.Map;
using Emberfist.Replay;
using Emberfist.Roster;

namespace Emberfist.Boot;

/// <summary>The build list, in the order of <see cref="SceneIndex"/>.</summary>
public static class GameScenes
{
    public static void Register(World world, GameContent content)
    {
        // The limit follows the length of the hero table.
        Profile.ProfileRules.UseLimits(world, new Profile.ProfileRules.Limits(content.Data.Heroes.Hero.Length));
        world.UI.Font = content.Font;
        GameControls.Ensure(world);
        world.Scenes.Register(
            GateScene.Definition(content),
            LoadingScene.Definition(content),
            HomeScene.Definition(content),
            HeroScene.Definition(content),
            MapScene.Definition(content),
            BattleScene.Definition(content),
            ReplayScene.Definition(content));
    }
}
