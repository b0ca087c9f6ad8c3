/*
 * Tests for the hero fighter itself: what its skills cost and spawn, how KI comes back, how
 * shields and boss attacks meet, what pickups do and how it moves. Most casts enter through
 * arena.Ui.CastSkill, so the HUD and the hero are exercised together, while contacts come from
 * objects placed on the hero and take effect when the world steps. Live HP and KI are read from
 * the HUD, but state such as isSkillDone, isRun and checkShield from the hero. Sixty steps make
 * one second, and Ready is called before a test acts, so the hero already stands at its start
 * position.
 */
using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Profile;

namespace Emberfist.Tests.Battle.Hero;

public sealed class VarnokTests
{
    /// <summary>
    /// The columns are hero id, skill index and cost. The division drops the remainder, as in 300 /
    /// (15 + 0 - 2) = 23.07, which costs 23. A later skill shrinks the divisor and so costs more.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20)] // KI 300 / 15
    [InlineData(0, 2, 23)] // 300 / 13, truncated
    [InlineData(0, 4, 27)] // 300 / 11
    [InlineData(1, 0, 28)] // KI 450 / 16: a higher id makes every skill cheaper
    [InlineData(1, 1, 30)] // 450 / 15
    public void Skill_cost_is_max_ki_over_fifteen_plus_id_minus_skill(int heroActive, int skill, int cost)
    {
        using var arena = new HeroArena(heroActive: heroActive).Ready();
        Assert.Equal(cost, arena.Hero.ManaCost(skill));
    }

    /// <summary>
    /// Each tick ends its routine and starts another, so IERegen holds a different handle every
    /// second. Code that keeps an old handle would be holding a finished routine.
    /// </summary>
    [Fact]
    public void Regeneration_gives_a_hundredth_of_ki_each_second_from_a_new_routine_held_in_its_handle()
    {
        using var arena = new HeroArena().Ready();
        arena.Ui.KILive = 100;
        var handles = new List<Emberfist.Engine.RoutineHandle>();
        var ki = new List<int>();
        for (var second = 0; second < 4; second++)
        {
            // One tick falls in each block of 60 steps and adds 300 / 100 = 3.
            arena.Step(60);
            handles.Add(arena.Hero.IERegen);
            ki.Add(arena.Ui.KILive);
        }

        Assert.Equal(new[] { 103, 106, 109, 112 }, ki);
        // The three earlier handles have finished; only the newest still runs.
        Assert.All(handles.Take(3), h => Assert.False(h.IsRunning));
        Assert.True(handles[3].IsRunning);

        // Destroying the hero must also end its regeneration, or the routine would go on without
        // an owner. The step lets the destruction take effect.
        arena.World.Destroy(arena.Hero.GameObject);
        arena.Step();
        Assert.False(handles[3].IsRunning);
    }

    [Fact]
    public void A_cast_needs_strictly_more_live_ki_than_its_cost_and_pays_it_when_accepted()
    {
        using var arena = new HeroArena().Ready();
        // Skill 0 costs 300 / 15 = 20. Exactly 20 KI is refused and leaves everything as it was;
        // 21 is accepted and leaves 1.
        arena.Ui.KILive = 20;

        arena.Ui.CastSkill(0);

        Assert.True(arena.Hero.isSkillDone);
        Assert.Equal(20, arena.Ui.KILive);
        Assert.Equal("idle", arena.Hero.Ani.CurrentState);
        Assert.False(arena.Hero.AttackHandleRight.ActiveSelf);

        arena.Ui.KILive = 21;
        arena.Ui.CastSkill(0);

        // isSkillDone is false while a cast is in progress, and that state is what blocks the next
        // one.
        Assert.False(arena.Hero.isSkillDone);
        Assert.Equal(1, arena.Ui.KILive);
        Assert.Equal("skill_0", arena.Hero.Ani.CurrentState);
        Assert.True(arena.Hero.AttackHandleRight.ActiveSelf);
        Assert.True(arena.Hero.AttackHandleLeft.ActiveSelf);
    }

    [Fact]
    public void A_skill_pressed_while_another_is_in_progress_is_refused_without_spending_ki()
    {
        using var arena = new HeroArena().Ready();
        arena.Ui.CastSkill(2);
        // Skill 2 costs 300 / 13, truncated to 23.
        Assert.Equal(300 - 23, arena.Ui.KILive);

        arena.Step(10);
        // Read again after the ten steps, so that a regeneration tick in between cannot be
        // mistaken for a change made by the refused casts.
        var ki = arena.Ui.KILive;
        arena.Ui.CastSkill(0);
        arena.Ui.CastSkill(4);

        Assert.Equal(ki, arena.Ui.KILive);
        Assert.Equal("skill_2", arena.Hero.Ani.CurrentState);
        Assert.Empty(arena.Live<SkillSingleHero>());
    }

    /// <summary>
    /// The columns are power, skill and damage. The rows fit power * skill / 50 plus power / 10 in
    /// whole numbers, with the sum truncated at the end: power 37 and skill 4 give 2.96 + 3 = 5.96,
    /// so 5. Skill 1 halves its sum because it fires two shots. Power 9 gives 0 throughout, since 9
    /// / 10 is already 0 and the other part stays below 1.
    /// </summary>
    [Theory]
    [InlineData(25, 0, 2)]
    [InlineData(25, 1, 1)] // (0.5 + 2) * 0.5 = 1.25
    [InlineData(25, 2, 3)]
    [InlineData(25, 3, 3)] // 1.5 + 2
    [InlineData(25, 4, 4)]
    [InlineData(9, 0, 0)]
    [InlineData(9, 1, 0)]
    [InlineData(9, 2, 0)]
    [InlineData(9, 3, 0)]
    [InlineData(9, 4, 0)]
    [InlineData(37, 1, 1)] // (0.74 + 3) * 0.5 = 1.87
    [InlineData(37, 3, 5)] // 2.22 + 3
    [InlineData(37, 4, 5)] // 2.96 + 3
    [InlineData(100, 0, 10)]
    [InlineData(100, 1, 6)]
    [InlineData(100, 2, 14)]
    [InlineData(100, 3, 16)]
    [InlineData(100, 4, 18)]
    public void Each_skill_writes_its_damage_from_power_into_what_it_spawns(int power, int skill, int damage)
    {
        // A single custom hero with five skills lets the power vary without touching the arena's
        // own table.
        using var arena = new HeroArena([HeroArena.Row("Test", hp: 500, ki: 300, power: power, speed: 0.1f, skills: 5)], unlocked: 1).Ready();

        arena.Ui.CastSkill(skill);
        // Half a second is long enough for the five skills to release and short enough for their
        // objects to be still alive.
        arena.Step(30);

        // Skills 0 and 1 spawn the same component, while 2, 3 and 4 have one of their own, so the
        // damage is looked up by type.
        var damages = skill switch
        {
            0 or 1 => arena.Live<SkillSingleHero>().Select(s => s.Damage),
            2 => arena.Live<SkillLaser>().Select(s => s.Damage),
            3 => arena.Live<SkillTargetHero>().Select(s => s.Damage),
            _ => arena.Live<SkillSingleTargetHero>().Select(s => s.Damage),
        };
        Assert.Equal(Enumerable.Repeat(damage, skill == 1 ? 2 : 1), damages);
        // Working out the damage must leave the hero's own power untouched, or later casts would
        // drift.
        Assert.Equal(power, arena.Hero.Power);
    }

    [Fact]
    public void Skill_one_fires_two_shots_from_its_two_markers_0_15_s_apart_and_ends_with_the_second()
    {
        using var arena = new HeroArena().Ready();
        arena.Ui.CastSkill(1);

        // The release moment belongs to the cast animation, so the loop waits for the first shot
        // instead of assuming a frame. The limit of 60 steps turns a missing shot into a failed
        // assertion, not an endless loop.
        var frames = 0;
        while (arena.Live<SkillSingleHero>().Count == 0 && frames++ < 60) arena.Step();
        var first = Assert.Single(arena.Live<SkillSingleHero>());
        Assert.Equal(HeroArena.StartFeet + HeroArena.SkillMarkers[1], first.Transform.Position);
        Assert.Null(first.Transform.Parent);
        Assert.False(arena.Hero.isSkillDone);
        // The left hand's effect ends with the first shot and the right hand's with the second.
        Assert.False(arena.Hero.AttackHandleLeft.ActiveSelf);
        Assert.True(arena.Hero.AttackHandleRight.ActiveSelf);
        Assert.Single(arena.Sounds, s => s == "BasicSkill");

        // 0.15 s is 9 steps: after 8 there is still one shot, and the ninth brings the other.
        arena.Step(8);
        Assert.Single(arena.Live<SkillSingleHero>());
        arena.Step();

        var second = Assert.Single(arena.Live<SkillSingleHero>(), s => s != first);
        Assert.Equal(HeroArena.StartFeet + HeroArena.SkillMarkers[2], second.Transform.Position);
        Assert.True(arena.Hero.isSkillDone);
        Assert.False(arena.Hero.AttackHandleRight.ActiveSelf);
        Assert.Equal(2, arena.Sounds.Count(s => s == "BasicSkill"));
    }

    [Theory]
    [InlineData(2, "FlashSkill")]
    [InlineData(3, "ZentorivaSkill")]
    public void Beam_skills_root_the_hero_and_freeze_its_aim_point_until_close_absoft(int skill, string sound)
    {
        using var arena = new HeroArena().Ready();
        // The movement order comes before the cast, so the test can tell a hero held in place from
        // one with nowhere to go.
        arena.Player.ControlMovement(new Vector3(-7, -1, 0));
        arena.Ui.CastSkill(skill);
        Assert.True(arena.Hero.Absorb.ActiveSelf);
        Assert.True(arena.Hero.AttackZento.ActiveSelf);

        // By now the beam has been released: its sound has played and AttackZento is off, but
        // Absorb stays on and the hero stays rooted.
        arena.Step(30);
        Assert.Equal(HeroArena.StartFeet, arena.Hero.Transform.Position);
        Assert.Equal(HeroArena.StartCentre, arena.Player.GetPossitionHero());
        Assert.Contains(sound, arena.Sounds);
        Assert.False(arena.Hero.AttackZento.ActiveSelf);
        Assert.True(arena.Hero.Absorb.ActiveSelf);

        // The release alone does not free it: a new cast is refused until the clip calls CloseAbsoft.
        var ki = arena.Ui.KILive;
        arena.Ui.CastSkill(0);
        Assert.Equal(ki, arena.Ui.KILive);

        // At 59 steps in all the hero is still held; five more bring it past the clip's
        // CloseAbsoft call.
        arena.Step(29);
        Assert.False(arena.Hero.isRun);
        Assert.Equal(HeroArena.StartFeet, arena.Hero.Transform.Position);
        arena.Step(5);
        Assert.True(arena.Hero.isRun);
        Assert.True(arena.Hero.isSkillDone);
        Assert.False(arena.Hero.Absorb.ActiveSelf);
        // The order given before the cast was kept, so the hero now sets off to the left and its
        // aim point follows it again.
        Assert.True(arena.Hero.Transform.Position.X < HeroArena.StartFeet.X);
        Assert.Equal(arena.Hero.Transform.Position + Vector3.UnitY, arena.Player.GetPossitionHero());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void The_other_skills_cast_on_the_move(int skill)
    {
        using var arena = new HeroArena().Ready();
        arena.Player.ControlMovement(new Vector3(-7, -1, 0));
        arena.Ui.CastSkill(skill);

        arena.Step(10);

        // Ten steps of 0.2 take x from -3 to -5; the cast does not slow the hero down.
        Assert.Equal(-5f, arena.Hero.Transform.Position.X, 3);
        Assert.Equal(arena.Hero.Transform.Position + Vector3.UnitY, arena.Player.GetPossitionHero());
    }

    [Fact]
    public void A_new_shield_replaces_the_remaining_time_of_the_old_one()
    {
        using var arena = new HeroArena().Ready();
        var pickup = arena.Touch("Shield", HeroArena.StartCentre);
        arena.Step();
        Assert.True(pickup.IsDestroyed);
        Assert.True(arena.Hero.checkShield);
        Assert.True(arena.Hero.Shield.ActiveSelf);

        // Four of the first shield's ten seconds pass before the second pickup. Were the times
        // added up instead of replaced, the shield would outlast the 600 steps counted below.
        arena.StepSeconds(4);
        arena.Touch("Shield", HeroArena.StartCentre);
        arena.Step();

        // The first shield alone would have run out 6 s from here.
        arena.Step(599);
        Assert.True(arena.Hero.checkShield);
        Assert.True(arena.Hero.Shield.ActiveSelf);
        arena.Step();
        Assert.False(arena.Hero.checkShield);
        Assert.False(arena.Hero.Shield.ActiveSelf);
    }

    /// <summary>
    /// A shield stops the damage of a shot and a laser but not their explosions. SkillTargetBoss is
    /// the odd one: it passes an unshielded hero without effect, yet is destroyed with an explosion
    /// against a shielded one.
    /// </summary>
    public static TheoryData<string, bool, int, string?, bool, bool> BossHits => new()
    {
        // tag, shielded, HP after, explosion kind (null: none), explosion at the hero point (else at the attack), attack destroyed
        { "SkillSingleBoss", false, 450, "SkillSingle", false, true },
        { "SkillLaserBoss", false, 440, "SkillTarget", true, false },
        { "SkillTargetBoss", false, 500, null, false, false },
        { "SkillSingleBoss", true, 500, "SkillSingle", false, true },
        { "SkillLaserBoss", true, 500, "SkillTarget", true, false },
        { "SkillTargetBoss", true, 500, "SkillSingle", false, true },
    };

    [Theory]
    [MemberData(nameof(BossHits))]
    public void Boss_attacks_hurt_explode_or_pass_by_tag_and_immunity(string tag, bool shielded, int hpAfter, string? blast, bool atHero, bool destroyed)
    {
        using var arena = new HeroArena().Ready();
        if (shielded) arena.Hero.TakeShield(10);
        // The offset keeps the attack in contact but away from the hero's centre, so the two
        // possible explosion points can be told apart.
        var at = HeroArena.StartCentre + new Vector3(0.3f, 0.2f, 0);
        var attack = tag switch
        {
            "SkillSingleBoss" => arena.BossShot(at, 50),
            "SkillLaserBoss" => arena.BossLaser(at, 60),
            _ => arena.Touch(tag, at),
        };

        arena.Step();

        Assert.Equal(hpAfter, arena.Ui.HPLive);
        Assert.Equal(destroyed, attack.IsDestroyed);
        if (blast is null)
        {
            Assert.Empty(arena.Blasts());
        }
        else
        {
            var fx = Assert.Single(arena.Blasts());
            Assert.Equal(blast, fx.Kind);
            // The explosion manager draws half a unit to the left of the point it is given, hence
            // the subtraction below.
            var point = atHero ? HeroArena.StartCentre : at;
            Assert.Equal(point - new Vector3(0.5f, 0, 0), fx.At);
        }
    }

    public static TheoryData<string, string?, string, bool, bool, int, bool> Pickups => new()
    {
        // tag, effect, sound, refills HP, refills KI, coins gained, shield
        { "HP", "Effect.HP", "ItemPickUp", true, false, 0, false },
        { "KI", "Effect.KI", "ItemPickUp", false, true, 0, false },
        { "HP&KI", "Effect.HPKI", "ItemPickUp", true, true, 0, false },
        { "Coin", "Effect.Coin", "CoinPickUp", false, false, 100, false },
        { "Shield", null, "ItemPickUp", false, false, 0, true },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pickup_is_taken_on_contact_with_its_effect_sound_and_refill(string tag, string? effect, string sound, bool hp, bool ki, int coins, bool shield)
    {
        using var arena = new HeroArena().Ready();
        // This leaves 400 HP and 100 KI, so both bars have room for a refill to show.
        arena.Ui.UpdateHP(100);
        arena.Ui.UpdateKI(200);
        var coinsBefore = GameManager.Coin;
        var pickup = arena.Touch(tag, HeroArena.StartCentre + new Vector3(0.2f, -0.5f, 0));

        arena.Step();

        Assert.True(pickup.IsDestroyed);
        Assert.Equal(sound, arena.Sounds[^1]);
        var effects = arena.World.Roots.Where(r => r.Name.StartsWith("Effect.", StringComparison.Ordinal)).ToList();
        if (effect is null)
        {
            Assert.Empty(effects);
        }
        else
        {
            var fx = Assert.Single(effects);
            Assert.Equal(effect, fx.Name);
            Assert.Equal(HeroArena.StartCentre, fx.Transform.Position);
        }
        // Refills arrive gradually, so one step shows only their start. Any rise above 400 proves
        // an HP refill, while the KI limit also has to leave room for a regeneration tick: 103
        // stays below 105 and 110 does not.
        Assert.Equal(hp, arena.Ui.HPLive > 400);
        Assert.Equal(ki, arena.Ui.KILive > 105); // a refill's first step is 10; a regeneration tick is 3
        Assert.Equal(coinsBefore + coins, GameManager.Coin);
        Assert.Equal(shield, arena.Hero.checkShield);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_each_skill_the_hero_is_free_again_with_no_cast_look_left_and_casts_the_next(int skill)
    {
        using var arena = new HeroArena().Ready();
        arena.Ui.CastSkill(skill);
        // The wait runs half a second past the beam clip, so skills 2 and 3 have also been freed
        // by their CloseAbsoft call.
        arena.StepSeconds(HeroArena.BeamClipLength + 0.5f);

        Assert.True(arena.Hero.isSkillDone);
        Assert.False(arena.Hero.Absorb.ActiveSelf);
        Assert.False(arena.Hero.AttackHandleLeft.ActiveSelf || arena.Hero.AttackHandleRight.ActiveSelf);
        // Read after the wait, because KI has regenerated since the first cast and only the cost
        // of the second is of interest.
        var ki = arena.Ui.KILive;
        arena.Ui.CastSkill(0);
        Assert.Equal(ki - arena.Hero.ManaCost(0), arena.Ui.KILive);
        Assert.Equal("skill_0", arena.Hero.Ani.CurrentState);
    }

    public static TheoryData<string, string> ShippedPickups => new()
    {
        { "item.coin", "Coin" },
        { "item.hp", "HP" },
        { "item.ki", "KI" },
        { "item.hpki", "HP&KI" },
        { "item.shield", "Shield" },
    };

    [Theory]
    [MemberData(nameof(ShippedPickups))]
    public void The_shipped_pickup_templates_do_what_their_tag_says_on_the_hero(string template, string tag)
    {
        // The expected outcome comes from the Pickups row with the same tag, so the two tables
        // must change together. Single throws if a tag is missing there or listed twice.
        var (_, _, _, hp, ki, coins, shield) = Pickups.Single(r => r.Data.Item1 == tag).Data;
        using var arena = new HeroArena().Ready();
        arena.Ui.UpdateHP(100);
        arena.Ui.UpdateKI(200);
        var coinsBefore = GameManager.Coin;
        // This uses the game's real template in place of a bare tagged object, so its tag and its
        // ability to touch the hero are tested too.
        var prefab = ShippedContent.Value.Catalog.Template(template);
        var pickup = arena.World.Instantiate(prefab, HeroArena.StartCentre + new Vector3(0.2f, -0.5f, 0));

        arena.Step(2);

        Assert.Equal(tag, pickup.Tag);
        Assert.True(pickup.IsDestroyed);
        Assert.Equal(hp, arena.Ui.HPLive > 400);
        Assert.Equal(ki, arena.Ui.KILive > 105);
        Assert.Equal(coinsBefore + coins, GameManager.Coin);
        Assert.Equal(shield, arena.Hero.checkShield);
    }

    [Fact]
    public void Pickups_are_taken_while_transforming()
    {
        using var arena = new HeroArena().Ready();
        // The transforming hero is immune to attacks and ignores orders, but contact with a pickup
        // still counts.
        arena.Player.RegisterUpgradeHero();
        var coins = GameManager.Coin;

        arena.Touch("Coin", HeroArena.StartCentre);
        arena.Step();

        Assert.Equal(coins + 100, GameManager.Coin);
    }

    [Fact]
    public void An_old_shield_running_out_mid_transformation_leaves_the_hero_immune()
    {
        using var arena = new HeroArena().Ready();
        arena.Touch("Shield", HeroArena.StartCentre);
        arena.Step();
        // One second of the 10 s shield is left when the transformation starts.
        arena.StepSeconds(9f);
        arena.Player.RegisterUpgradeHero();

        arena.StepSeconds(1.2f); // past the shield's 10 s, short of the 1.5 s swap
        // 1000 damage would kill a hero with 500 HP, so an unchanged bar proves that the old
        // shield's end did not switch off the transformation's immunity.
        arena.BossShot(HeroArena.StartCentre, 1000);
        arena.Step();

        Assert.True(arena.Hero.checkShield);
        Assert.Equal(500, arena.Ui.HPLive);
        // 1.7 s after the press the 1.5 s swap is done, so the blocked shot did not disturb it
        // either.
        arena.StepSeconds(0.5f);
        Assert.Equal("Hero1", Assert.Single(arena.HeroObjects()).Name);
    }

    [Fact]
    public void Ki_regenerates_one_percent_of_the_maximum_each_second_of_game_time()
    {
        using var arena = new HeroArena().Ready();
        arena.Ui.UpdateKI(100);

        arena.StepSeconds(10f);
        // The bar starts at 200 and gains 3 in each of ten seconds.
        Assert.Equal(230, arena.Ui.KILive);

        arena.World.Time.TimeScale = 0f;
        // With the time scale at 0 the frames still run, but no game time passes and so no tick
        // comes.
        arena.StepSeconds(5f);
        Assert.Equal(230, arena.Ui.KILive);
    }

    [Fact]
    public void The_fighter_reads_power_and_speed_from_its_row_and_steps_a_fixed_distance_per_frame()
    {
        using var arena = new HeroArena(heroActive: 1).Ready();
        Assert.Equal(40, arena.Hero.Power);
        Assert.Equal(0.2f, arena.Hero.Speed);

        arena.Hero.Move(HeroArena.StartFeet + new Vector3(0, 3, 0));
        arena.World.Time.TimeScale = 0.5f; // frame steps do not scale with time
        arena.Step(5);

        // Five steps of 0.2 make 1 unit. Movement scaled by time would have covered only half of
        // that.
        Assert.Equal(HeroArena.StartFeet.Y + 1f, arena.Hero.Transform.Position.Y, 4);
    }
}
