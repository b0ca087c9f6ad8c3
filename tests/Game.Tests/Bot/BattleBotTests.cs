/*
 * Plays real battles with the bot at the controls and checks that it wins, dodges, transforms and
 * heals. Some tests step a GameTestWorld and read GameUI, PlayerController and GameManager, while
 * others let BotBattle.Play run a whole battle and compare its outcome. BattleBot.Autoplay is
 * static and decides whether an opened battle gets a bot, so it is set before the scene opens and
 * always put back.
 */
using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Content;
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
            GameScenes.Register(t.World, ShippedContent.Value);
            t.World.Scenes.Open(SceneIndex.Battle);
            var ui = GameUI.instance!;
            // Stops at the first end panel, or after 7200 steps, which is two minutes at 60 a
            // second; a battle that never ends then fails on the Win check.
            for (var frame = 0; frame < 60 * 120 && !ui.Win.ActiveSelf && !ui.Lose.ActiveSelf; frame++) t.Step();

            Assert.True(ui.Win.ActiveSelf, "the bot should win level 1");
            Assert.InRange(t.World.Time.Time, 25, 50);
            Assert.Equal(2, GameManager.LevelUnlock);
        }
        finally
        {
            // The flag outlives this test, so a failed assert must not leave the bot on for the
            // next one.
            BattleBot.Autoplay = false;
        }
    }

    [Fact]
    public void A_seeded_battle_plays_out_the_same_every_time_and_pays_the_level_one_victory()
    {
        var setup = new BotSetup(Level: 0, Owned: [0], Active: 0, Seed: 11);

        var first = BotBattle.Play(ShippedContent.Value, setup);
        var again = BotBattle.Play(ShippedContent.Value, setup);

        Assert.True(first.Won);
        // Covers the whole outcome, so any randomness not drawn from the seed would show up here.
        Assert.Equal(first, again);
        Assert.InRange(first.Coins, 50, 99 + 24);
        Assert.Equal(1, first.WavesCleared);
        Assert.Equal(0, first.HeroAtEnd);
    }

    [Fact]
    public void A_battle_still_undecided_at_the_time_limit_counts_as_lost()
    {
        // Level 1 takes hero 0 well over ten seconds.
        var outcome = BotBattle.Play(ShippedContent.Value, new BotSetup(0, [0], 0, Seed: 5) { TimeLimit = 10 });

        Assert.False(outcome.Won);
        Assert.InRange(outcome.Seconds, 9.9, 10.1);
        Assert.Equal(0, outcome.WavesCleared);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bot_steps_out_of_a_beam_aimed_at_the_hero(bool withBot)
    {
        using var t = OpenBattle(withBot, seed: 4);
        // No wind-up warns of this beam, so the bot is given a quick eye.
        if (t.World.FindComponent<BattleBot>() is { } bot) bot.ReactionTime = 0.05f;
        t.StepSeconds(4f);
        var ui = GameUI.instance!;
        var hero = PlayerController.instance!;
        // Out of KI, so no beam of its own roots the hero in place.
        ui.KILive = 0;
        // Waits up to 180 steps for the hero to be in its running state, so the beam doesn't meet
        // it in the middle of something else.
        for (var i = 0; i < 180 && !hero.varnok!.isRun; i++) t.Step();
        // Read only after the wait, so damage taken earlier doesn't count as a beam hit.
        var before = ui.HPLive;

        // A boss beam fired from the bosses' side straight at where the hero stands.
        var beam = t.World.Instantiate(ShippedContent.Value.Catalog.Template("boss0.skill2"), new Vector3(4f, hero.PossitionVarnokLive.Y, 0f));
        beam.GetComponent<SkillLaserBoss>()!.Damage = 50;
        t.StepSeconds(1.3f);

        // The beam's damage was set to 50, so a loss of 50 is one hit and no loss is none. The run
        // without the bot proves that the beam really lands.
        var beamHits = (before - ui.HPLive) / 50;
        if (withBot) Assert.Equal(0, beamHits);
        else Assert.Equal(1, beamHits);
    }

    [Fact]
    public void Low_on_HP_the_bot_transforms_into_the_next_owned_hero_before_it_spends_a_bean()
    {
        // Owning hero 1 as well gives the bot somewhere to go; the next test owns only hero 0, so
        // a bean is all it has left.
        using var t = OpenBattle(withBot: true, seed: 6, owned: [0, 1], active: 0);
        t.StepSeconds(3f);
        var ui = GameUI.instance!;
        var beans = GameManager.Bean;

        ui.HPLive = ui.HP / 4;
        t.StepSeconds(2f);

        Assert.Equal(1, PlayerController.instance!.varnok!.idHero);
        Assert.Equal(beans, GameManager.Bean);
        // The transform also fills the bar: HP was cut to a quarter, and now stands at the full HP
        // of hero 1.
        Assert.Equal(ShippedContent.Value.Data.Heroes.Hero[1].HP, ui.HPLive);
    }

    [Fact]
    public void Low_on_HP_with_no_higher_hero_the_bot_eats_one_bean_and_refills()
    {
        using var t = OpenBattle(withBot: true, seed: 6);
        t.StepSeconds(3f);
        var ui = GameUI.instance!;
        var beans = GameManager.Bean;

        ui.HPLive = ui.HP / 4;
        t.StepSeconds(1.5f);

        Assert.Equal(beans - 1, GameManager.Bean);
        Assert.True(ui.HPLive > ui.HP * 0.9f, $"HP {ui.HPLive} of {ui.HP}");
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. With no heroes given, only hero 0 is
    /// owned.
    /// </summary>
    private static GameTestWorld OpenBattle(bool withBot, int seed, int[]? owned = null, int active = 0)
    {
        var t = new GameTestWorld(seed);
        BotBattle.Prepare(new BotSetup(0, owned ?? [0], active, seed, Beans: 3));
        BattleBot.Autoplay = withBot;
        try
        {
            GameScenes.Register(t.World, ShippedContent.Value);
            t.World.Scenes.Open(SceneIndex.Battle);
        }
        finally
        {
            // Switched off as soon as the scene is open; the bot already placed in the battle
            // keeps playing.
            BattleBot.Autoplay = false;
        }
        return t;
    }
}
