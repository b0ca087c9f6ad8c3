/*
 * Checks how the director runs a battle: who enters when, when a wave or the battle is over, and
 * what happens between the last death and the victory panel. Each test builds its own BossArena,
 * steps it and kills bosses through ShowDamageTake or a hero projectile. A death is reported to
 * the director within the same call, so the counters and the next boss can be checked without
 * another step. The victory waits on game time instead, and the tests count it in steps of a
 * sixtieth of a second, 90 of them for 1.5 seconds.
 */
using System.Numerics;
using Emberfist.Ads;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Hud;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Profile;
using static Emberfist.Tests.Battle.Boss.BossArena;

namespace Emberfist.Tests.Battle.Boss;

public sealed class BossControllerTests
{
    [Fact]
    public void One_at_a_time_wave_sends_each_boss_the_moment_the_previous_dies()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 100, 200, 300))]);
        arena.Step();
        Assert.Equal(100, arena.OnlyBoss.HP);

        // This step is the boss's first frame, which fills HPLive. Killing it earlier would deal a
        // hit of 0.
        arena.Step();
        Kill(arena.OnlyBoss);
        Assert.Equal(200, arena.OnlyBoss.HP);
        Assert.Equal(BossFeet, arena.OnlyBoss.Transform.Position);
        // Two bosses have entered and one has died: the successor is counted as soon as it is
        // created, inside the killing call.
        Assert.Equal((2, 1), (arena.Director.CouterBossCreate, arena.Director.CouterBossDie));

        arena.Step(30);
        Kill(arena.OnlyBoss);
        Assert.Equal(300, arena.OnlyBoss.HP);

        arena.Step();
        Kill(arena.OnlyBoss);
        Assert.Empty(arena.LiveBosses);
        arena.Step(90);
        Assert.Single(arena.Victories);
    }

    [Fact]
    public void Together_wave_enters_at_once_and_the_next_wave_starts_with_its_last_death()
    {
        // A wave of type All enters together on the same spot, while None sends its bosses one
        // after another.
        using var arena = new BossArena([Level(Wave(StypeBoss.All, 10, 20, 30), Wave(StypeBoss.None, 40, 50))]);
        arena.Step(2);
        var wave = arena.LiveBosses;
        Assert.Equal([10, 20, 30], wave.Select(b => b.HP));
        Assert.All(wave, b => Assert.Equal(BossFeet, b.Transform.Position));

        // Killed out of order, first and third, to show that the wave ends with its last survivor
        // and not with a particular boss.
        Kill(wave[0]);
        Kill(wave[2]);
        Assert.Equal([20], arena.LiveBosses.Select(b => b.HP));
        Assert.Equal(0, arena.Director.CouterWaweCreate);

        Kill(wave[1]);
        Assert.Equal([40], arena.LiveBosses.Select(b => b.HP));
        var d = arena.Director;
        // The wave index has moved to 1 and the boss counters have started over: one of the new
        // wave's two bosses has entered and none has died.
        Assert.Equal((1, 1, 0, 2), (d.CouterWaweCreate, d.CouterBossCreate, d.CouterBossDie, d.totalBoss));
        Assert.Empty(arena.Victories);
    }

    [Fact]
    public void Clearing_a_wave_before_the_last_starts_the_next_and_never_the_victory()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 10), Wave(StypeBoss.None, 20))]);
        arena.Step(2);
        Kill(arena.OnlyBoss);
        // Empties the list of sounds, so the check below covers just what is played after the
        // first wave's end.
        arena.TakePlayed();

        // Well past the victory's delay: the second wave is still being fought.
        arena.Step(120);
        Assert.Empty(arena.Victories);
        Assert.DoesNotContain("Victoria", arena.TakePlayed());
        Assert.Equal(1f, arena.World.Time.TimeScale);
        Assert.False(AdPacing.IsHeld(arena.World));

        Kill(arena.OnlyBoss);
        arena.Step(90);
        Assert.Single(arena.Victories);
    }

    [Fact]
    public void No_pushed_ad_between_the_last_death_and_the_victory_panel()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 10))]);
        arena.Step(2);
        Assert.False(AdPacing.IsHeld(arena.World));

        Kill(arena.OnlyBoss);
        // With the 88 below this makes 89 steps since the death, one short of the panel, and
        // adverts are still held back.
        arena.Step();
        Assert.True(AdPacing.IsHeld(arena.World));
        arena.Step(88);
        Assert.True(AdPacing.IsHeld(arena.World));
        Assert.Empty(arena.Victories);

        // The panel holds them from here on; the director lets go.
        arena.Step();
        Assert.Single(arena.Victories);
        Assert.False(AdPacing.IsHeld(arena.World));
    }

    [Fact]
    public void A_boss_has_its_hit_points_and_power_before_its_first_frame()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 250))]);
        arena.Step();
        var boss = arena.OnlyBoss;
        Assert.Equal((250, 251), (boss.HP, boss.Power));
        // HP and Power are set when the boss is created, HPLive on its own first frame. Power is
        // 251 because Wave uses the hit points plus 1.
        Assert.Equal(0, boss.HPLive);

        arena.Step();
        Assert.Equal(250, boss.HPLive);
        Assert.Equal(1f, boss.ContentHP.FillAmount);
    }

    /// <summary>
    /// There are two levels, so index 1 is the last one; 2 and 40 both fall back to it and give 22
    /// hit points.
    /// </summary>
    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 22)]
    [InlineData(2, 22)]
    [InlineData(40, 22)]
    public void Past_the_last_level_the_last_level_is_fought_and_can_be_won(int levelSelect, int expectedHp)
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 11)), Level(Wave(StypeBoss.None, 22))]);
        // Set before the first step, since that step chooses the level and brings in its first
        // boss.
        GameManager.LevelSelect = levelSelect;
        arena.Step(2);
        Assert.Equal(expectedHp, arena.OnlyBoss.HP);

        Kill(arena.OnlyBoss);
        arena.Step(90);
        Assert.Single(arena.Victories);
    }

    [Fact]
    public void Victory_comes_one_and_a_half_seconds_of_game_time_after_the_last_death_and_freezes_time()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 10))]);
        // Must come after the arena, because the constructor registers the service with the
        // current world. The fake is not ready, so the routine keeps asking.
        var ads = new FakeAds();
        arena.Step(2);
        Assert.DoesNotContain("Victoria", arena.TakePlayed());
        Kill(arena.OnlyBoss);
        Assert.Equal(["Die", "Victoria"], arena.TakePlayed());
        var deathTime = arena.World.Time.Time;

        // A pause on the way stretches the wait: it counts game time.
        arena.Step(30);
        arena.World.Time.TimeScale = 0f;
        arena.Step(200);
        arena.World.Time.TimeScale = 1f;
        arena.Step(59);
        Assert.Empty(arena.Victories);
        Assert.Equal(0, ads.Asks);

        arena.Step();
        var (time, scale) = Assert.Single(arena.Victories);
        Assert.Equal(1.5, time - deathTime, 3);
        // The recorded scale is already 0, so time is frozen before the panel is called and not
        // after it.
        Assert.Equal(0f, scale);
        Assert.Equal(0f, arena.World.Time.TimeScale);
        // The first readiness test falls in the same frame as the panel.
        Assert.Equal(1, ads.Asks);

        arena.Step(120);
        Assert.Single(arena.Victories);
    }

    [Fact]
    public void The_advert_routine_tests_every_frame_on_the_frozen_battle_and_shows_one_when_ready()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 10))]);
        var ads = new FakeAds();
        arena.Step(2);
        Kill(arena.OnlyBoss);
        arena.Step(90);
        Assert.Equal((1, 0f), (ads.Asks, arena.World.Time.TimeScale));

        // Five more steps give five more requests although the time scale is 0, so the routine
        // runs on frames and not on game time.
        arena.Step(5);
        Assert.Equal(6, ads.Asks);
        Assert.Empty(ads.Shown);

        ads.Ready = true;
        arena.Step();
        var closed = Assert.Single(ads.Shown);
        // The count stays at 7, the request that found an advert ready, so the routine ends once
        // it has shown one.
        arena.Step(10);
        Assert.Equal(7, ads.Asks);
        Assert.Single(ads.Shown);

        // Closing the advert writes a log line and leaves the battle frozen, whatever the text of
        // that line says.
        closed("Northwind");
        Assert.Equal(["Interstitial closed from: Northwind -> Resume Game "], arena.Log.Lines);
        Assert.Equal(0f, arena.World.Time.TimeScale);
    }

    [Fact]
    public void An_ad_service_that_fails_does_not_keep_the_victory_panel_away()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 10))]);
        // The readiness test throws in the frame in which the battle is won; the panel must open
        // and time must freeze all the same.
        var ads = new FakeAds { Throws = true };
        arena.Step(2);
        Kill(arena.OnlyBoss);
        arena.Step(90);

        Assert.Single(arena.Victories);
        Assert.Equal(0f, arena.World.Time.TimeScale);
    }

    [Fact]
    public void A_boss_struck_twice_in_the_frame_of_its_death_is_counted_once_and_the_second_shot_is_spent_on_it()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 50, 80, 90))]);
        arena.Step(2);
        var centre = BossFeet + Vector3.UnitY;
        // Either shot alone is enough to kill a boss with 50 hit points, and both overlap it in
        // the same step.
        var killing = arena.HeroProjectile("SkillSingleHero", new SkillSingleHero { Damage = 50, TimeLive = 100f }, centre);
        var late = arena.HeroProjectile("SkillSingleHero", new SkillSingleHero { Damage = 60, TimeLive = 100f }, centre);
        arena.TakePlayed();
        arena.Step();
        // One death sound but two explosions: the late shot still bursts on the dead boss, yet
        // does not cause a second death. Counted twice, the wave would have moved on by two
        // bosses.
        Assert.Equal(["Die", "Explosion", "Explosion"], arena.TakePlayed());

        var d = arena.Director;
        Assert.Equal((1, 2), (d.CouterBossDie, d.CouterBossCreate));
        Assert.True(killing.IsDestroyed && late.IsDestroyed);
        Assert.Single(arena.Effects(Explosion.Die));
        Assert.Equal(2, arena.Effects(Explosion.SkillSingle).Count);

        // The next boss enters on the same spot and takes nothing from the spent shot.
        arena.Step(30);
        var next = arena.OnlyBoss;
        Assert.Equal((80, 80), (next.HP, next.HPLive));
    }

    [Fact]
    public void A_dead_boss_takes_no_more_damage_and_reports_nothing_more()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 50, 80, 90))]);
        arena.Step(2);
        var boss = arena.OnlyBoss;
        Kill(boss);
        // Neither a small hit nor one far above the remaining hit points may count now. The single
        // number below is the one from the killing hit.
        boss.ShowDamageTake(5);
        boss.ShowDamageTake(500);

        Assert.Equal((1, 2), (arena.Director.CouterBossDie, arena.Director.CouterBossCreate));
        Assert.Single(boss.Transform.Children, c => c.GameObject.Name == "DamageTakeText");
        Assert.Equal(0, boss.HPLive);
    }

    [Fact]
    public void Bosses_of_a_together_wave_dying_in_one_frame_each_count_once()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.All, 30, 30), Wave(StypeBoss.None, 70))]);
        arena.Step(2);
        // One laser overlaps both bosses, which stand on the same spot, and its 30 damage kills
        // each. The second wave starts just once, after the second death.
        var beam = new SkillLaser { Damage = 30, TimeLive = 100f };
        arena.HeroProjectile("SkillLaserHero", beam, BossFeet + Vector3.UnitY);
        arena.Step();

        Assert.Equal(1, arena.Director.CouterWaweCreate);
        Assert.Equal([70], arena.LiveBosses.Select(b => b.HP));
        Assert.Equal(2, arena.Effects(Explosion.Die).Count);
    }

    [Fact]
    public void The_aim_point_follows_the_moving_boss_and_keeps_its_last_value()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 10))],
            Kind(speed: 0.25f, timeMove: 100f, timeSkill: 100f, skills: 1), [new Vector3(4, 1, 0)]);
        arena.Step(2);
        // The boss has made one move of 0.25 from x = 5, and the aim point lies one unit above its
        // feet.
        Assert.Equal(new Vector3(4.75f, 1, 0), arena.Director.GetPossitionBoss());

        arena.Step(3);
        Assert.Equal(new Vector3(4, 1, 0), arena.Director.GetPossitionBoss());

        // At its station the boss stops writing the aim point.
        arena.Director.PossitionBoss = new Vector3(-7, -7, 0);
        arena.Step(10);
        Assert.Equal(new Vector3(-7, -7, 0), arena.Director.GetPossitionBoss());

        // The setter takes the position of the feet and stores it raised by one: (4, 0, 0) is read
        // back as (4, 1, 0). With the boss dead, nothing overwrites it in the steps that follow.
        arena.Director.SetPossitionBoss(new Vector3(4, 0, 0));
        Kill(arena.OnlyBoss);
        arena.Step(10);
        Assert.Equal(new Vector3(4, 1, 0), arena.Director.GetPossitionBoss());
    }

    [Fact]
    public void The_won_battle_opens_the_huds_victory_panel()
    {
        // The director's own victory call is left in place here, so the test covers the path to
        // the HUD.
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 10))], watchVictory: false);
        var hud = arena.World.CreateObject("GameUI");
        // Inactive before the component is added, so the HUD does not wake; that is why its
        // instance slot is claimed by hand further down.
        hud.SetActive(false);
        var ui = hud.AddComponent(new GameUI
        {
            CoinWinText = hud.AddComponent(new Label()),
            CoinWinBonusText = hud.AddComponent(new Label()),
            CoinText = hud.AddComponent(new Label()),
            Win = arena.World.CreateObject("Win"),
        });
        ui.Win.SetActive(false);
        InstanceSlot.Claim(ui);
        arena.Step(2);
        Kill(arena.OnlyBoss);

        arena.Step(89);
        Assert.False(ui.Win.ActiveSelf);
        arena.Step();
        Assert.True(ui.Win.ActiveSelf);
        Assert.Equal(0f, arena.World.Time.TimeScale);
    }

    [Fact]
    public void Stations_are_read_one_unit_below_their_markers()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 10))], stations: [new Vector3(1, 2, 3), new Vector3(-4, 1.5f, 0)]);
        // The marker at y = 1.5 is read as 0.5, which puts the boss's feet, not its middle, at the
        // station; x and z are unchanged.
        Assert.Equal(2, arena.Director.GetLenghPossition());
        Assert.Equal(new Vector3(-4, 0.5f, 0), arena.Director.GetPossition(1));
    }
}
