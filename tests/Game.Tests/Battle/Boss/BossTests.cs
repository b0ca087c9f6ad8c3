/*
 * Checks a single boss: its first frame, walking, its choice and timing of skills, the damage it
 * takes, its health bar and what each kind of hero projectile does to it. The tests script the
 * random picks in the order the boss draws them, step the arena a counted number of frames and
 * read the boss's own fields. Two steps come before anything else, one for the boss to enter and
 * one for its first frame. Timers run on game time at 60 steps a second, whereas walking and the
 * health bar advance per frame.
 */
using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Content;
using Emberfist.Engine;
using static Emberfist.Tests.Battle.Boss.BossArena;

namespace Emberfist.Tests.Battle.Boss;

public sealed class BossTests
{
    /// <summary>
    /// The wave holds a second boss with the same hit points, so killing the first brings in
    /// another instead of winning the battle.
    /// </summary>
    private static BossArena OneBoss(int hp = 1000, BossInfor? kind = null, Vector3[]? stations = null)
    {
        var arena = new BossArena([Level(Wave(StypeBoss.None, hp, hp))], kind, stations);
        arena.Step(2);
        return arena;
    }

    [Fact]
    public void First_frame_copies_the_kind_row_fills_the_bar_and_picks_a_station()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 300))],
            Kind(speed: 0.125f, timeMove: 2.5f, timeSkill: 3.5f, skills: 2),
            [new Vector3(1, 1, 0), new Vector3(2, 1, 0), new Vector3(3, 1, 0)]);
        // Pick 2 is the third station, whose marker at y = 1 gives a target at y = 0.
        arena.Random.Ints.Enqueue(2);
        arena.Step(2);

        var boss = arena.OnlyBoss;
        Assert.Equal((0.125f, 2.5f, 3.5f), (boss.SpeedMove, boss.TimeMove, boss.TimeSkill));
        Assert.Equal(300, boss.HPLive);
        Assert.Equal(1f, boss.ContentHP.FillAmount);
        Assert.Equal(new Vector3(3, 0, 0), boss.target);
    }

    [Fact]
    public void A_paused_boss_walks_on_to_its_station_but_picks_no_new_one_and_starts_no_skill()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 300))],
            Kind(speed: 0.25f, timeMove: 1f, timeSkill: 0.5f, skills: 1), [new Vector3(3, 1, 0), new Vector3(8, 1, 0)]);
        // Station 0 on the first frame, skill index 0, then station 1.
        foreach (var pick in new[] { 0, 0, 1 }) arena.Random.Ints.Enqueue(pick);
        arena.Step(2);
        var boss = arena.OnlyBoss;
        Assert.Equal(new Vector3(4.75f, 0, 0), boss.Transform.Position);

        arena.World.Time.TimeScale = 0f;
        // The remaining 1.75 units take seven steps of 0.25 even at time scale 0. Both timers
        // stand still, so the two picks left in the queue are not drawn.
        arena.Step(300);
        Assert.Equal(new Vector3(3, 0, 0), boss.Transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), boss.target);
        Assert.Equal("Idle", boss.Ani.CurrentState);
        Assert.True(boss.isSkillDone);

        arena.World.Time.TimeScale = 1f;
        // One second of game time: the skill comes due at 0.5 s and draws index 0, the move at 1 s
        // and draws station 1. That is the order of the queue.
        arena.Step(60);
        Assert.Equal(new Vector3(8, 0, 0), boss.target);
        Assert.Equal("Skill_0", boss.Ani.CurrentState);
    }

    [Theory]
    [InlineData(1, "Skill_0")]
    [InlineData(2, "Skill_1")]
    [InlineData(3, "Skill_2")]
    public void A_skill_is_drawn_from_the_kind_rows_templates_only(int templates, string expectedTrigger)
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 300))], Kind(0f, 100f, 0.5f, templates));
        arena.Random.Ints.Enqueue(0);
        // The script asks for index 2 each time and the range clamps it: one template leaves index
        // 0, two leave 1 and three leave 2. The 0 queued before it is the station.
        arena.Random.Ints.Enqueue(2);
        // Two steps to get going and 30 for the skill timer of 0.5 s.
        arena.Step(32);

        var boss = arena.OnlyBoss;
        Assert.Equal(expectedTrigger, boss.Ani.CurrentState);
        Assert.False(boss.isSkillDone);
        Assert.True(boss.AttackHandleLeft.ActiveSelf && boss.AttackHandleRight.ActiveSelf);
    }

    [Fact]
    public void An_attempt_while_a_skill_runs_is_skipped_and_the_next_comes_a_full_period_later()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 300))], Kind(0f, 100f, 0.5f, 3));
        foreach (var pick in new[] { 0, 0, 1 }) arena.Random.Ints.Enqueue(pick);
        arena.Step(32);
        var boss = arena.OnlyBoss;
        var transitions = boss.Ani.TransitionCount;

        // Half a second later the next attempt comes due while Skill_0 is still held. It changes
        // nothing and draws no number, so the scripted 1 is left for the following attempt.
        arena.Step(30);
        Assert.Equal(transitions, boss.Ani.TransitionCount);

        // Ends the running skill by hand. The next one does not start at once but with the timer,
        // 30 steps after the skipped attempt.
        boss.CastSkill_2();
        Assert.True(boss.isSkillDone);
        arena.Step(29);
        Assert.Equal(transitions, boss.Ani.TransitionCount);
        arena.Step();
        Assert.Equal("Skill_1", boss.Ani.CurrentState);
    }

    [Fact]
    public void The_laser_skill_holds_the_boss_still_fires_at_release_and_lets_it_walk_after_the_clip()
    {
        using var arena = new BossArena([Level(Wave(StypeBoss.None, 300))],
            Kind(speed: 0.0625f, timeMove: 100f, timeSkill: 0.6f, skills: 3), [new Vector3(0, 1, 0)]);
        arena.SetHero(new Vector3(-3, 1, 0));
        arena.Random.Ints.Enqueue(0);
        arena.Random.Ints.Enqueue(2);
        // Two steps plus 36 for the timer of 0.6 s. At 0.0625 a step the boss needs 80 steps to
        // reach its station at x = 0, so it is still under way and it is the skill that stops it.
        arena.Step(38);
        var boss = arena.OnlyBoss;
        Assert.Equal("Skill_2", boss.Ani.CurrentState);
        Assert.False(boss.isRun);
        var standing = boss.Transform.Position;

        // The clip's CastSkill3 event comes at 0.1 s, six steps in. The beam appears then, but the
        // skill goes on.
        arena.Step(6);
        var beam = Assert.Single(arena.Spawned<SkillLaserBoss>());
        Assert.Equal(standing + Muzzle1, beam.Transform.Position);
        Assert.False(boss.isSkillDone);
        Assert.Equal(standing, boss.Transform.Position);

        // Together with the six steps above this makes 30, the 0.5 s at which the clip's SkillDone
        // event ends the skill. Walking resumes in the step after it.
        arena.Step(24);
        Assert.True(boss.isRun && boss.isSkillDone);
        Assert.False(boss.AttackHandleLeft.ActiveSelf || boss.AttackHandleRight.ActiveSelf);
        arena.Step();
        Assert.True(boss.Transform.Position.X < standing.X);
    }

    [Fact]
    public void Each_hit_shows_its_number_at_the_damage_point_as_a_child_of_the_boss()
    {
        using var arena = OneBoss();
        var boss = arena.OnlyBoss;
        boss.ShowDamageTake(37);

        var number = Assert.Single(boss.Transform.Children, c => c.GameObject.Name == "DamageTakeText");
        Assert.Equal(boss.PossitionDamageTake.Position, number.Position);
        Assert.Equal("37", number.GetChild(0).GameObject.GetComponent<WorldText>()!.Text);
    }

    [Fact]
    public void The_killing_hit_shows_its_number_which_goes_with_the_boss_at_the_end_of_the_frame()
    {
        using var arena = OneBoss(hp: 40);
        var boss = arena.OnlyBoss;
        boss.ShowDamageTake(40);
        // Found before the step, since the number is destroyed together with the boss when the
        // frame ends.
        var number = boss.Transform.Children.Single(c => c.GameObject.Name == "DamageTakeText").GameObject;
        Assert.Equal("40", number.Transform.GetChild(0).GameObject.GetComponent<WorldText>()!.Text);
        Assert.False(number.IsDestroyed);

        arena.Step();
        Assert.True(number.IsDestroyed);
        Assert.True(boss.GameObject.IsDestroyed);
        var death = Assert.Single(arena.Effects(Explosion.Die));
        // The death effect appears half a unit to the right of the feet and one unit up.
        Assert.Equal(BossFeet + new Vector3(0.5f, 1, 0), death.Transform.Position);
    }

    /// <summary>
    /// 99 of 100 leaves 1 and the boss lives. 250 leaves 0 and not -150, because the hit points
    /// stop at zero.
    /// </summary>
    [Theory]
    [InlineData(99, true, 1)]
    [InlineData(100, false, 0)]
    [InlineData(250, false, 0)]
    public void A_hit_kills_only_when_it_leaves_nothing(int damage, bool alive, int hpLeft)
    {
        using var arena = OneBoss(hp: 100);
        var boss = arena.OnlyBoss;
        boss.ShowDamageTake(damage);
        Assert.Equal((alive, hpLeft), (boss.isLive, boss.HPLive));
        Assert.Equal(alive ? 0 : 1, arena.Director.CouterBossDie);
    }

    /// <summary>
    /// The step is the damage divided by 20 in whole numbers: 59 gives 2. It then takes 30 frames,
    /// and the bar ends at 940, the first value at or below the 941 hit points left.
    /// </summary>
    [Theory]
    [InlineData(20, 1, 20)]
    [InlineData(39, 1, 39)]
    [InlineData(40, 2, 20)]
    [InlineData(59, 2, 30)]
    [InlineData(100, 5, 20)]
    public void The_bar_runs_down_in_steps_of_a_twentieth_of_the_hit(int damage, int step, int frames)
    {
        using var arena = OneBoss();
        var boss = arena.OnlyBoss;
        boss.ShowDamageTake(damage);
        // The first step is taken within the hit itself. That is why the run-down is still going
        // after frames - 1 further steps and ends with the next.
        Assert.Equal((1000 - step) / 1000f, boss.ContentHP.FillAmount);

        arena.Step(frames - 1);
        Assert.True(boss.CheckIEDownHP);
        arena.Step();
        Assert.False(boss.CheckIEDownHP);
        Assert.Equal((1000 - step * frames) / 1000f, boss.ContentHP.FillAmount);
    }

    [Fact]
    public void A_hit_under_twenty_holds_the_bar_until_the_next_hit_replaces_the_run_down()
    {
        using var arena = OneBoss();
        var boss = arena.OnlyBoss;
        // 10 / 20 is 0 in whole numbers, so the bar does not move and the run-down never reaches
        // its end.
        boss.ShowDamageTake(10);
        var stuck = boss.IEDownHP;
        arena.Step(200);
        Assert.Equal(1f, boss.ContentHP.FillAmount);
        Assert.True(boss.CheckIEDownHP && stuck.IsRunning);

        boss.ShowDamageTake(100);
        Assert.False(stuck.IsRunning);
        // The new run starts from the 990 hit points left by the first hit, not from the full bar,
        // and takes its first step of 100 / 20 = 5 at once.
        Assert.Equal(985 / 1000f, boss.ContentHP.FillAmount);
        arena.Step(20);
        Assert.False(boss.CheckIEDownHP);
        Assert.Equal(890 / 1000f, boss.ContentHP.FillAmount);
    }

    [Fact]
    public void A_new_hit_restarts_the_run_down_from_the_hit_points_before_it()
    {
        using var arena = OneBoss();
        var boss = arena.OnlyBoss;
        boss.ShowDamageTake(100);
        arena.Step(4);
        // One step of 5 in the hit and four more in the frames after it: 1000 - 25 = 975.
        Assert.Equal(975 / 1000f, boss.ContentHP.FillAmount);

        boss.ShowDamageTake(40);
        // The bar drops from 975 straight to the 900 hit points the boss had before this hit, less
        // the first step of 40 / 20 = 2. It then runs down to 860.
        Assert.Equal(898 / 1000f, boss.ContentHP.FillAmount);
        arena.Step(20);
        Assert.Equal(860 / 1000f, boss.ContentHP.FillAmount);
        Assert.False(boss.CheckIEDownHP);
    }

    public enum Shot { Single, Laser, Target, Zento, SingleTarget }

    /// <summary>
    /// Two patterns: Single and SingleTarget burst where they are and are used up, while the other
    /// three burst at the boss and stay.
    /// </summary>
    [Theory]
    [InlineData(Shot.Single, Explosion.SkillSingle, true, true)]
    [InlineData(Shot.Laser, Explosion.SkillTarget, false, false)]
    [InlineData(Shot.Target, Explosion.SkillTarget, false, false)]
    [InlineData(Shot.Zento, Explosion.SkillTarget, false, false)]
    [InlineData(Shot.SingleTarget, Explosion.SkillSingle, true, true)]
    public void Hero_projectiles_hurt_by_tag_and_explode_where_the_table_says(
        Shot shot, Explosion kind, bool atProjectile, bool projectileDestroyed)
    {
        using var arena = OneBoss();
        var boss = arena.OnlyBoss;
        var at = BossFeet + new Vector3(0.25f, 1.25f, 0);
        var hit = Fire(arena, shot, at, damage: 7);
        arena.TakePlayed();
        arena.Step();

        Assert.Equal(["Explosion"], arena.TakePlayed());
        Assert.Equal(993, boss.HPLive);
        var effect = Assert.Single(arena.Explosions.Transform.Children).GameObject;
        Assert.Equal(kind.ToString(), effect.Name);
        // Both cases are shifted 0.5 to the right. A single shot at (5.25, 1.25) bursts at (5.75,
        // 1.25), and a laser anywhere on the boss at (5, 1).
        var expected = (atProjectile ? at : BossFeet + new Vector3(-0.5f, 1, 0)) + new Vector3(0.5f, 0, 0);
        Assert.Equal(expected, effect.Transform.Position);
        Assert.Equal(projectileDestroyed, hit.IsDestroyed);
    }

    /// <summary>
    /// The lower-case entry shows that tags are compared with regard to case. An ignored projectile
    /// does no damage, makes no sound and is not used up.
    /// </summary>
    [Theory]
    [InlineData("SkillSingleBoss")]
    [InlineData("Untagged")]
    [InlineData("skillsinglehero")]
    public void Other_tags_are_ignored(string tag)
    {
        using var arena = OneBoss();
        var hit = arena.HeroProjectile(tag, new SkillSingleHero { Damage = 7, TimeLive = 100f }, BossFeet + Vector3.UnitY);
        arena.TakePlayed();
        arena.Step();

        Assert.Empty(arena.TakePlayed());
        Assert.Equal(1000, arena.OnlyBoss.HPLive);
        Assert.Empty(arena.Explosions.Transform.Children);
        Assert.False(hit.IsDestroyed);
    }

    /// <summary>
    /// Builds the projectile for a shot and returns the object that carries the collider, which is
    /// the one whose destruction the caller checks.
    /// </summary>
    private static GameObject Fire(BossArena arena, Shot shot, Vector3 at, int damage)
    {
        switch (shot)
        {
            case Shot.Single:
                return arena.HeroProjectile("SkillSingleHero", new SkillSingleHero { Damage = damage, TimeLive = 100f }, at);
            case Shot.Laser:
                return arena.HeroProjectile("SkillLaserHero", new SkillLaser { Damage = damage, TimeLive = 100f }, at);
            case Shot.Target:
                return arena.HeroProjectile("SkillTargetHero", new SkillTargetHero { Damage = damage, TimeLive = 100f }, at);
            case Shot.SingleTarget:
                return arena.HeroProjectile("SkillSingleTargetHero",
                    new SkillSingleTargetHero { Damage = damage, TimeLive = 100f }, at);
            case Shot.Zento:
                // The beam's hit area is a child; the damage sits on the beam.
                var beam = arena.World.CreateObject("Beam");
                beam.Transform.Position = at;
                beam.AddComponent(new SkillTargetHero { Damage = damage, TimeLive = 100f });
                // HeroProjectile needs a component to add, and the damage must not sit on the hit
                // area, so an empty one is passed. The boss has to find the damage on the parent.
                var area = arena.HeroProjectile("SkillZento", new Marker(), at);
                area.Transform.SetParent(beam.Transform);
                return area;
            default:
                throw new ArgumentOutOfRangeException(nameof(shot));
        }
    }

    private sealed class Marker : Component;
}
