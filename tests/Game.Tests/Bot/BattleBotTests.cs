using Emberfist.Battle.UI;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Profile;

namespace Emberfist.Tests.Bot;

public class BattleBotTests
{
    [Fact]
    public void Bot_wins_the_first_level_with_the_first_hero_through_the_players_inputs()
    {
        using var t = new GameTestWorld(seed: 3);
        BattleBot.Autoplay = true;
        try
        {
            GameScenes.Register(t.World, GameBoot.LoadContent());
            t.World.Scenes.Open(GameScenes.Battle);
            var ui = GameUI.instance!;
            for (var frame = 0; frame < 60 * 120 && !ui.Win.ActiveSelf && !ui.Lose.ActiveSelf; frame++) t.Step();

            Assert.True(ui.Win.ActiveSelf, "the bot should win level 1");
            Assert.InRange(t.World.Time.Time, 20, 60);
            Assert.Equal(2, GameManager.LevelUnlock);
        }
        finally
        {
            BattleBot.Autoplay = false;
        }
    }
}
