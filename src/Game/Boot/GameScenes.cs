using Emberfist.Battle;
using Emberfist.Controls;
using Emberfist.Engine.Core;
using Emberfist.Home;
using Emberfist.Loading;
using Emberfist.Map;
using Emberfist.Roster;
using Emberfist.Shared;

namespace Emberfist.Boot;

/// <summary>The build list, by build index.</summary>
public static class GameScenes
{
    public const int Gate = 0;
    public const int Loading = 1;
    public const int Home = 2;
    public const int Heroes = 3;
    public const int Map = 4;
    public const int Battle = 5;

    public static void Register(World world, GameContent content)
    {
        world.UI.Font = content.Font;
        GameControls.Ensure(world);
        world.Scenes.Register(
            GateScene.Definition(content),
            LoadingScene.Definition(content),
            HomeScene.Definition(content),
            HeroScene.Definition(content),
            MapScene.Definition(content),
            BattleScene.Definition(content));
    }
}
