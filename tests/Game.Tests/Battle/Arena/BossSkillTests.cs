/*
 * Checks the boss's skills, first as cast by a boss in a running arena and then as single shots
 * and beams built from templates. Each test steps the world by whole frames of 1/60 s and looks at
 * what was spawned, where it is and whether it still lives. Lifetimes and delays sit just off a
 * frame boundary, such as 0.51 s, so rounding in the summed time cannot move the expected frame.
 * Setting the time scale to 0 stands for a paused game.
 */
using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Content;
using Emberfist.Tests.Battle.Boss;
using static Emberfist.Tests.Battle.Boss.BossArena;

namespace Emberfist.Tests.Battle.Arena;

public sealed class BossSkillTests
{
    /// <summary>
    /// Builds a one-wave level, places the hero and steps two frames, after which the tests can use
    /// its only boss. The caller owns the arena and must dispose it.
    /// </summary>
    private static BossArena Arena()
    {
        var arena = new BossArena([Level(Wave(StypeBoss.None, 1000))]);
        arena.SetHero(new Vector3(-4, 1, 0));
        arena.Step(2);
        return arena;
    }

    /// <summary>
    /// The expected values match 5%, 13% and 15% of the power with the fraction dropped: 99 gives
    /// 4.95, 12.87 and 14.85, so 4, 12 and 14. Low power can therefore bring the damage down to 0.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 13, 15)]
    [InlineData(99, 4, 12, 14)]
    [InlineData(19, 0, 2, 2)]
    [InlineData(7, 0, 0, 1)]
    public void Skill_damage_follows_the_bosss_power(int power, int shot, int bigShot, int beam)
    {
        using var arena = Arena();
        var boss = arena.OnlyBoss;
        boss.Power = power;
        // Takes the sounds played during setup out of the way, so the list checked at the end
        // holds only those of the casts.
        arena.TakePlayed();

        boss.CastSkill_1();
        // The second shot of the pair follows 12 frames later. Waiting for it here keeps the spawn
        // order as shot, shot, big shot.
        arena.Step(12);
        boss.CastSkill_2();
        boss.CastSkill3();

        var shots = arena.Spawned<SkillSingleBoss>();
        Assert.Equal([shot, shot, bigShot], shots.Select(s => s.Damage));
        Assert.Equal(beam, Assert.Single(arena.Spawned<SkillLaserBoss>()).Damage);
        Assert.Equal(["BasicSkill", "BasicSkill", "BasicSkill", "FlashSkill"], arena.TakePlayed());
    }

    [Fact]
    public void The_double_shot_fires_from_both_muzzles_a_fifth_of_a_second_apart()
    {
        using var arena = Arena();
        var boss = arena.OnlyBoss;
        // The flag and both handles start in the opposite state to the one expected, so each
        // change the skill makes can be seen.
        boss.isSkillDone = false;
        boss.AttackHandleLeft.SetActive(true);
        boss.AttackHandleRight.SetActive(true);

        boss.CastSkill_1();
        var first = Assert.Single(arena.Spawned<SkillSingleBoss>());
        Assert.Equal(BossFeet + Muzzle00, first.Transform.Position);
        Assert.Equal(0f, first.Transform.Rotation);
        Assert.Null(first.Transform.Parent);
        Assert.False(boss.AttackHandleRight.ActiveSelf);
        Assert.True(boss.AttackHandleLeft.ActiveSelf);

        // At 60 frames a second, 0.2 s is 12 frames: after 11 there is still one shot, and the
        // next step brings the second and ends the skill.
        arena.Step(11);
        Assert.Single(arena.Spawned<SkillSingleBoss>());
        Assert.False(boss.isSkillDone);

        arena.Step();
        Assert.Equal(BossFeet + Muzzle01, arena.Spawned<SkillSingleBoss>()[1].Transform.Position);
        Assert.False(boss.AttackHandleLeft.ActiveSelf);
        Assert.True(boss.isSkillDone);
    }

    [Theory]
    [InlineData(Direction.Right, 1f)]
    [InlineData(Direction.Left, -1f)]
    public void A_shot_flies_level_along_x_and_freezes_while_the_game_is_paused(Direction direction, float sign)
    {
        using var arena = Arena();
        var go = arena.World.Instantiate(ShotTemplate("Shot", speed: 3f, timeLive: 0.51f, direction: direction), new Vector3(0, 2, 0));
        var shot = go.GetComponent<SkillSingleBoss>()!;
        // Ten frames are 1/6 s, so at speed 3 the shot moves 0.5 units.
        arena.Step(10);
        Assert.Equal(0.5f * sign, go.Transform.Position.X, 4);
        Assert.Equal(2f, go.Transform.Position.Y);

        arena.World.Time.TimeScale = 0f;
        var (x, time) = (go.Transform.Position.X, shot.time);
        arena.Step(120);
        Assert.Equal((x, time), (go.Transform.Position.X, shot.time));
        Assert.False(go.IsDestroyed);

        arena.World.Time.TimeScale = 1f;
        // 0.51 s is 30.6 frames. With the 10 before the pause this makes 30, and the 31st destroys
        // the shot; the 120 paused frames must not count.
        arena.Step(20);
        Assert.False(go.IsDestroyed);
        arena.Step();
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// 0.49 s is 29.4 frames, so the hit box arms on frame 30; 1.01 s is 60.6 frames, so the beam
    /// goes on frame 61. An armedFrame of -1 means it never arms, which includes a delay equal to
    /// the lifetime.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 1.01f, 30)]
    [InlineData(1.01f, 1.01f, -1)]
    [InlineData(2f, 1.01f, -1)]
    public void A_beam_arms_after_its_delay_and_never_when_the_delay_is_not_below_its_lifetime(
        float timeCollider, float timeLive, int armedFrame)
    {
        using var arena = Arena();
        var go = arena.World.Instantiate(BeamTemplate("Beam", timeCollider, timeLive), new Vector3(2, 1, 0));
        var beam = go.GetComponent<SkillLaserBoss>()!;

        var armedAt = -1;
        for (var frame = 1; frame <= 61; frame++)
        {
            arena.Step();
            if (armedAt < 0 && beam.boxCollider.Enabled) armedAt = frame;
            if (frame < 61) Assert.False(go.IsDestroyed);
        }
        Assert.Equal(armedFrame, armedAt);
        Assert.Equal(armedFrame > 0, beam.checkCollider);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// The rotation is the direction from the hero to the beam, as its art extends toward -x. With
    /// the beam at (2, 3) and the hero at (0, 1), the difference is (2, 2), which gives 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 45f)]
    [InlineData(4f, 3f, 180f)]
    [InlineData(2f, 7f, -90f)]
    public void A_beam_turns_toward_the_hero_once_and_never_again(float heroX, float heroY, float degrees)
    {
        using var arena = Arena();
        var hero = arena.SetHero(new Vector3(heroX, heroY, 0));
        var go = arena.World.Instantiate(BeamTemplate("Beam", 0.1f, 5f), new Vector3(2, 3, 0));
        arena.Step();
        Assert.Equal(degrees, go.Transform.Rotation, 3);
        Assert.Equal(new Vector3(heroX, heroY, 0), go.GetComponent<SkillLaserBoss>()!.target);

        // Moving the hero after the first frame shows that the beam keeps the aim it took then.
        hero.PossitionVarnokLive = new Vector3(-10, -10, 0);
        arena.Step(30);
        Assert.Equal(degrees, go.Transform.Rotation, 3);
        Assert.Equal(new Vector3(2, 3, 0), go.Transform.Position);
    }

    [Fact]
    public void A_beams_timers_stand_still_while_the_game_is_paused()
    {
        using var arena = Arena();
        var go = arena.World.Instantiate(BeamTemplate("Beam", 0.49f, 1.01f), new Vector3(2, 1, 0));
        var beam = go.GetComponent<SkillLaserBoss>()!;
        arena.Step(10);
        arena.World.Time.TimeScale = 0f;
        // 600 frames are ten seconds, well past both the arming delay and the lifetime, yet the
        // beam's time must stay at the 10 frames it had before the pause.
        arena.Step(600);
        Assert.False(beam.boxCollider.Enabled);
        Assert.False(go.IsDestroyed);
        Assert.Equal(10 / 60f, beam.time, 4);
    }
}
