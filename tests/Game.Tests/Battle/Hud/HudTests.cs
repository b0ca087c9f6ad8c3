/*
 * Checks the battle HUD: balances, level, skill buttons, bars, coins and the transformation
 * button. Most checks need only the idle controller of BattleUIFixture; those about casting, death
 * or transformation ask for a live one and run another frame before using its hero. Register calls
 * set a maximum and fill it, Update calls for HP and KI then subtract, and results are read in the
 * same frame without stepping.
 */
using Emberfist.Profile;

namespace Emberfist.Tests.Battle.Hud;

public sealed class HudTests
{
    [Fact]
    public void Start_shows_the_balances_and_the_one_based_level_and_plays_the_battle_music()
    {
        // The first frame is held back because the labels are filled when the interface starts;
        // balances set after it would not show. LevelSelect counts from zero, so 2 reads as level
        // 3.
        using var f = new BattleUIFixture(autoStep: false);
        GameManager.Coin = 1234;
        GameManager.Gem = 7;
        GameManager.Bean = 0;
        GameManager.LevelSelect = 2;
        f.Game.Step();

        Assert.Equal("1234", f.UI.CoinText.Text);
        Assert.Equal("7", f.UI.GemText.Text);
        Assert.Equal("0", f.UI.BeanText.Text);
        Assert.Equal("Lv. 3", f.UI.LevelText.Text);
        Assert.Equal(["Basic", "Game"], f.Game.Audio.Played);
    }

    [Fact]
    public void The_first_level_reads_Lv_1()
    {
        using var f = new BattleUIFixture();
        Assert.Equal("Lv. 1", f.UI.LevelText.Text);
    }

    [Fact]
    public void A_battle_entered_on_a_frozen_game_runs_again()
    {
        using var f = new BattleUIFixture();
        // The frozen scale stands for a battle left while paused. The frame after loading must
        // start the new interface even though game time is stopped.
        f.World.Time.TimeScale = 0f;
        f.World.Scenes.LoadScene(5);
        f.Game.Step();
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Skill_buttons_follow_the_skill_count_of_each_new_hero()
    {
        using var f = new BattleUIFixture();
        f.UI.RegisterSkill(0);
        Assert.Equal([1, 1, 1, 1, 1], f.UI.StatusSkillButton);
        for (var i = 0; i < 5; i++) Assert.Same(f.SkillIcon(0, i), f.UI.SkillIconButton[i].Sprite);

        // Transformation into a hero with two skills.
        f.UI.RegisterSkill(1);
        // Shrinking from five skills to two must overwrite the leftover buttons, both status and
        // sprite; otherwise a press could reach a skill that the hero lacks. Going on to three
        // skills shows that a locked button opens again.
        Assert.Equal([1, 1, 0, 0, 0], f.UI.StatusSkillButton);
        Assert.Same(f.SkillIcon(1, 0), f.UI.SkillIconButton[0].Sprite);
        Assert.Same(f.SkillIcon(1, 1), f.UI.SkillIconButton[1].Sprite);
        for (var i = 2; i < 5; i++) Assert.Same(f.Lock, f.UI.SkillIconButton[i].Sprite);

        f.UI.RegisterSkill(2);
        Assert.Equal([1, 1, 1, 0, 0], f.UI.StatusSkillButton);
    }

    [Fact]
    public void Locked_skill_buttons_ignore_presses_and_usable_ones_pass_the_live_KI()
    {
        using var f = new BattleUIFixture(hero: true);
        f.Game.Step();
        var hero = f.Controller.varnok!;
        f.UI.RegisterKI(250);
        f.UI.RegisterSkill(1);
        var sounds = f.Game.Audio.Played.Count;

        // Skills 2 to 4 are locked; with KI at the cost of skill 1 the hero refuses it, so only skill 0 is cast.
        f.UI.UpdateKI(250 - hero.ManaCost(1));
        for (var i = 1; i < 5; i++) f.UI.CastSkill(i);
        Assert.True(hero.isSkillDone);
        Assert.Equal(hero.ManaCost(1), f.UI.KILive);

        f.UI.CastSkill(0);
        Assert.False(hero.isSkillDone);
        Assert.Equal(hero.ManaCost(1) - hero.ManaCost(0), f.UI.KILive);
        Assert.Equal(sounds, f.Game.Audio.Played.Count);
    }

    [Fact]
    public void A_new_hero_starts_with_full_bars_whatever_the_last_one_had_left()
    {
        using var f = new BattleUIFixture();
        f.UI.RegisterHP(500);
        f.UI.RegisterKI(250);
        f.UI.UpdateHP(300);
        f.UI.UpdateKI(200);

        f.UI.RegisterName("Hero1");
        f.UI.RegisterHP(800);
        f.UI.RegisterKI(300);

        Assert.Equal("Hero1", f.UI.NameText.Text);
        // Registering sets the live value along with the maximum: the 200 HP and 50 KI left over
        // from the last hero must not carry over.
        Assert.Equal((800, 800, 300, 300), (f.UI.HP, f.UI.HPLive, f.UI.KI, f.UI.KILive));
        Assert.Equal(1f, f.UI.ContentHP.FillAmount);
        Assert.Equal(1f, f.UI.ContentKI.FillAmount);
    }

    [Fact]
    public void Damage_lowers_HP_and_the_bar_and_calls_the_death_each_time_HP_is_at_or_below_zero()
    {
        using var f = new BattleUIFixture(hero: true);
        f.Game.Step();
        f.UI.RegisterHP(500);

        f.UI.UpdateHP(100);
        Assert.Equal(400, f.UI.HPLive);
        Assert.Equal(0.8f, f.UI.ContentHP.FillAmount, 5);
        Assert.Equal(0, f.SoundsNamed("Die"));

        f.UI.UpdateHP(600);
        // Live HP is not held at zero, 400 - 600 gives -200, but the bar's fill is.
        Assert.Equal(-200, f.UI.HPLive);
        Assert.Equal(0f, f.UI.ContentHP.FillAmount);
        Assert.Equal(1, f.SoundsNamed("Die"));
        // No frame has run since the blow, so this relies on HeroesSpawned also leaving out heroes
        // that are only marked for destruction.
        Assert.Equal(0, f.HeroesSpawned);

        // The HUD reports every blow that leaves no HP; the controller lets the hero die once.
        f.UI.UpdateHP(1);
        Assert.Equal(1, f.SoundsNamed("Die"));
    }

    [Fact]
    public void Exactly_zero_HP_is_a_death()
    {
        using var f = new BattleUIFixture(hero: true);
        f.Game.Step();
        f.UI.RegisterHP(100);
        // 99 of 100 leaves 1 HP and no death; the next point reaches 0 and must trigger it.
        f.UI.UpdateHP(99);
        Assert.Equal(0, f.SoundsNamed("Die"));
        f.UI.UpdateHP(1);
        Assert.Equal(1, f.SoundsNamed("Die"));
    }

    [Fact]
    public void Spending_KI_lowers_it_and_its_bar()
    {
        using var f = new BattleUIFixture();
        f.UI.RegisterKI(250);
        f.UI.UpdateKI(50);
        Assert.Equal(200, f.UI.KILive);
        Assert.Equal(0.8f, f.UI.ContentKI.FillAmount, 5);
    }

    /// <summary>
    /// The gain is maximum / 100 in whole numbers. For 250 it is 2, so 100 becomes 102 and 248
    /// lands on 250; a maximum of 99 gains nothing.
    /// </summary>
    [Theory]
    [InlineData(250, 248, 250)]
    [InlineData(250, 100, 102)]
    [InlineData(99, 50, 50)]
    [InlineData(1000, 0, 10)]
    public void Regen_gives_back_one_percent_of_the_maximum_KI_and_never_more_than_the_maximum(int ki, int live, int expected)
    {
        using var f = new BattleUIFixture();
        f.UI.RegisterHP(500);
        f.UI.RegisterKI(ki);
        f.UI.UpdateKI(ki - live);
        // Half of the registered 500, so the redrawn bar must read 0.5 while the value stays at
        // 250.
        f.UI.HPLive = 250;

        f.UI.Regen();

        Assert.Equal(expected, f.UI.KILive);
        Assert.Equal((float)expected / ki, f.UI.ContentKI.FillAmount, 5);
        // HP does not come back; its bar is only redrawn.
        Assert.Equal(250, f.UI.HPLive);
        Assert.Equal(0.5f, f.UI.ContentHP.FillAmount, 5);
    }

    [Fact]
    public void Coins_picked_up_are_stored_at_once_and_shown()
    {
        using var f = new BattleUIFixture();
        var before = GameManager.Coin;

        f.UI.TakeCoin();
        f.UI.TakeCoin();
        f.UI.TakeCoin();

        // Reading the store directly proves that each coin's 100 was saved during the battle, not
        // just shown. UpdateCoin then adds the given amount to the same balance.
        Assert.Equal(before + 300, f.Game.Store.GetInt("Coin"));
        Assert.Equal((before + 300).ToString(), f.UI.CoinText.Text);

        f.UI.UpdateCoin(25);
        Assert.Equal((before + 325).ToString(), f.UI.CoinText.Text);
    }

    [Fact]
    public void The_transformation_button_clicks_and_asks_the_controller()
    {
        using var f = new BattleUIFixture(hero: true);
        f.Game.Step();
        f.UI.OrvathButton();
        Assert.Single(f.Clicks);
        // One hero owned: the controller answers that there is no higher one.
        Assert.True(f.Toasts.NotificationBetween.ActiveSelf);
        // The refusal must also leave the controller out of its upgrading state, not just show a
        // message.
        Assert.False(f.Controller.OrvathUpgrade);
    }
}
