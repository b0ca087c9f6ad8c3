using Emberfist.Ads;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Content;
using Emberfist.Engine.Input;
using Emberfist.Profile;

namespace Emberfist.Tests.Flow;

/// <summary>
/// A player's first session, through the real scenes, the loading overlay and the house ads, by keys alone:
/// consent, the first loading screen, home with its daily claim, the level map, a won battle, the next level.
/// </summary>
public class PlayThroughTests
{

    [Fact]
    public void First_session_from_consent_to_the_second_level()
    {
        using var t = new GameTestWorld(seed: 3);
        var ads = new LocalAdService(t.Store);
        ads.Attach(t.World, ShippedContent.Value);
        t.World.Services.Set<IAdService>(ads);
        {
            GameScenes.Register(t.World, ShippedContent.Value);
            t.World.Scenes.Open(SceneIndex.Gate);
            t.Step(2);

            Press(t, ads, Key.Y);
            t.Step(2);
            Assert.Equal(SceneIndex.Loading, t.World.Scenes.ActiveIndex);
            Assert.True(ads.ConsentWasSet());

            Until(t, ads, () => t.World.Scenes.ActiveIndex == SceneIndex.Home, seconds: 10);
            // A first day opens the calendar with its claim by itself: take it, close the calendar, then play.
            Press(t, ads, Key.Enter);
            Assert.Equal(1, GameManager.AmountGotDaily);
            Press(t, ads, Key.Escape);
            Press(t, ads, Key.Enter);
            Until(t, ads, () => t.World.Scenes.ActiveIndex == SceneIndex.Map, seconds: 10);

            BattleBot.Autoplay = true;
            Press(t, ads, Key.Enter);
            Until(t, ads, () => t.World.Scenes.ActiveIndex == SceneIndex.Battle, seconds: 10);
            Until(t, ads, () => GameUI.instance is { Win.ActiveSelf: true }, seconds: 150);
            Assert.Equal(2, GameManager.LevelUnlock);

            Press(t, ads, Key.Enter);
            Until(t, ads, () => t.World.Scenes.LoadCount >= 6 && GameManager.LevelSelect == 1 && GameUI.instance is { IsAlive: true }, seconds: 10);
            t.Step(2);
            Assert.Equal(SceneIndex.Battle, t.World.Scenes.ActiveIndex);
            Assert.Equal("Lv. 2", GameUI.instance!.LevelText.Text);
        }
    }

    // Presses a key as a player would: first waiting out any house ad that covers the screen.
    private static void Press(GameTestWorld t, LocalAdService ads, Key key)
    {
        CloseAds(t, ads);
        t.World.Input.TapKey(key);
        t.Step(3);
    }

    private static void Until(GameTestWorld t, LocalAdService ads, Func<bool> done, float seconds)
    {
        for (var frame = 0; frame < seconds * 60 && !done(); frame++)
        {
            CloseAds(t, ads);
            t.Step();
        }
        Assert.True(done(), $"not reached within {seconds} s (scene {t.World.Scenes.ActiveIndex})");
    }

    private static void CloseAds(GameTestWorld t, LocalAdService ads)
    {
        for (var frame = 0; ads.IsShowing && frame < 600; frame++)
        {
            t.World.Input.TapKey(Key.Escape);
            t.Step();
        }
    }
}
