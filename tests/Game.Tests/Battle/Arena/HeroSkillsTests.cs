/*
 * Fires hero projectiles in a stepped arena and checks their flight, aim, lifetime, arming and
 * collisions. Each test builds its own HeroArena, spawns a template through Fire, then steps
 * frames of 1/60 s and reads the result. Bosses.PossitionBoss is only the point that skills aim
 * at; a target that can be touched exists only where a test adds BossBody or BossShot.
 */
using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Engine;
using Emberfist.Tests.Battle.Hero;

namespace Emberfist.Tests.Battle.Arena;

public sealed class HeroSkillsTests
{
    private sealed class ContactCounter : Component
    {
        /// <summary>
        /// Counts entries into contact, not frames spent touching, so a laser resting on the boss
        /// adds one.
        /// </summary>
        public int Count;

        protected override void OnTriggerEnter(Collider2D other) => Count++;
    }

    /// <summary>
    /// The tune callback runs after the object is created but before the next step, so changed
    /// fields are in place for the first stepped frame.
    /// </summary>
    private static GameObject Fire(HeroArena arena, string template, Vector3 at, Action<GameObject>? tune = null)
    {
        var go = arena.World.Instantiate(arena.Catalog.Template(template), at);
        tune?.Invoke(go);
        return go;
    }

    /// <summary>
    /// A tagged circle without any boss logic, so the counter records contacts and nothing else
    /// reacts to the hit.
    /// </summary>
    private static ContactCounter BossBody(HeroArena arena, Vector3 at)
    {
        var go = arena.World.CreateObject("Boss");
        go.Tag = "Boss";
        go.Transform.Position = at;
        go.AddComponent(new CircleCollider2D { Radius = 0.3f });
        return go.AddComponent(new ContactCounter());
    }

    [Theory]
    [InlineData(Direction.Right, 1f)]
    [InlineData(Direction.Left, -1f)]
    public void A_shot_flies_level_along_its_direction_and_expires_at_its_lifetime(Direction direction, float sign)
    {
        using var arena = new HeroArena();
        arena.Bosses.PossitionBoss = new Vector3(6, 4, 0); // a shot is never aimed
        var shot = Fire(arena, "Shot", new Vector3(0, 0.5f, 0), go => go.GetComponent<SkillSingleHero>()!.direction = direction);

        // 60 frames are one second, so the shot covers 6 units. The checks at 118 and 122 frames
        // bracket a lifetime of 2 s with two frames to spare on either side.
        arena.Step(60);
        Assert.Equal(6f * sign, shot.Transform.Position.X, 3);
        Assert.Equal(0.5f, shot.Transform.Position.Y);

        arena.Step(58);
        Assert.False(shot.IsDestroyed);
        arena.Step(4);
        Assert.True(shot.IsDestroyed);
    }

    [Theory]
    [InlineData("Shot")]
    [InlineData("Laser")]
    [InlineData("Beam")]
    [InlineData("Ball")]
    public void Projectiles_neither_move_nor_age_while_time_is_stopped(string template)
    {
        using var arena = new HeroArena();
        var go = Fire(arena, template, new Vector3(0, 0.5f, 0));
        arena.Step(3);
        var position = go.Transform.Position;

        arena.World.Time.TimeScale = 0f;
        // The 3.1 s of running time below are enough to end each of these templates, so ageing
        // during these 10 s would have destroyed the object.
        arena.StepSeconds(10f);

        Assert.False(go.IsDestroyed);
        Assert.Equal(position, go.Transform.Position);
        arena.World.Time.TimeScale = 1f;
        arena.StepSeconds(3.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void An_aimed_ball_flies_straight_through_the_aim_point_even_when_the_boss_moves_on()
    {
        using var arena = new HeroArena();
        var start = new Vector3(-3, 0, 0);
        arena.Bosses.PossitionBoss = new Vector3(6, 3, 0);
        var ball = Fire(arena, "Ball", start);
        // This one frame lets the ball fix its target. Moving the boss earlier would change the
        // aim instead of testing that the ball ignores the move.
        arena.Step();
        arena.Bosses.PossitionBoss = new Vector3(6, -3, 0);

        // From (-3, 0) to (6, 3) is (9, 3), an angle of about 18.43 degrees once the factor
        // 57.29578 turns radians into degrees.
        var aim = Vector3.Normalize(new Vector3(9, 3, 0));
        Assert.Equal(MathF.Atan2(3, 9) * 57.29578f, ball.Transform.Rotation, 3);
        Assert.Equal(new Vector3(6, 3, 0), ball.GetComponent<SkillSingleTargetHero>()!.target);

        // 4 units per second along the line; at 9.49 units it is past (6, 3), still on the line.
        arena.Step(150);
        var travelled = ball.Transform.Position - start;
        // The aiming frame counts too: 151 frames at 4 units per second make about 10.07 units.
        Assert.Equal(151 / 60f * 4f, travelled.Length(), 2);
        // The 2D cross product is zero when the path is parallel to the aim. It would also be zero
        // for the opposite direction, which the check on X rules out.
        Assert.Equal(0f, travelled.X * aim.Y - travelled.Y * aim.X, 3);
        Assert.True(ball.Transform.Position.X > 6f);
    }

    [Fact]
    public void A_left_ball_flies_directly_away_from_the_aim_point()
    {
        using var arena = new HeroArena();
        arena.Bosses.PossitionBoss = new Vector3(3, 4, 0);
        var ball = Fire(arena, "Ball", Vector3.Zero, go => go.GetComponent<SkillSingleTargetHero>()!.direction = Direction.Left);

        arena.Step(60);

        // The aim (3, 4) has length 5, so its unit vector is (0.6, 0.8). Four units the opposite
        // way end at (-2.4, -3.2).
        Assert.Equal(-2.4f, ball.Transform.Position.X, 2);
        Assert.Equal(-3.2f, ball.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData("Laser")]
    [InlineData("Beam")]
    public void Lasers_and_beams_turn_toward_the_boss_once_and_stay_where_they_were_cast(string template)
    {
        using var arena = new HeroArena();
        arena.Bosses.PossitionBoss = new Vector3(4, 5, 0);
        var go = Fire(arena, template, new Vector3(0, 1, 0));
        arena.Step();
        arena.Bosses.PossitionBoss = new Vector3(4, -5, 0);
        arena.Step(20);

        // From (0, 1) to (4, 5) is (4, 4), hence 45 degrees. Following the boss to (4, -5) would
        // have turned it to about -56 degrees.
        Assert.Equal(45f, go.Transform.Rotation, 3);
        Assert.Equal(new Vector3(0, 1, 0), go.Transform.Position);
    }

    [Fact]
    public void A_laser_can_hit_only_once_its_hit_box_is_armed()
    {
        using var arena = new HeroArena();
        arena.Bosses.PossitionBoss = new Vector3(6, 1, 0);
        // Placed halfway along the line from the origin to the aim point (6, 1), so the beam
        // covers the boss from the start and only arming delays the hit.
        var boss = BossBody(arena, new Vector3(3, 0.5f, 0));
        var laser = Fire(arena, "Laser", Vector3.Zero).GetComponent<SkillLaser>()!;

        // Frames 28 and 32 are about 0.47 s and 0.53 s, on either side of arming at 0.5 s. The
        // last check, at 64 frames, falls just past a lifetime of 1 s.
        arena.Step(28);
        Assert.False(laser.boxCollider.Enabled);
        Assert.False(laser.checkCollider);
        Assert.Equal(0, boss.Count);

        arena.Step(4);
        Assert.True(laser.boxCollider.Enabled);
        Assert.True(laser.checkCollider);
        Assert.Equal(1, boss.Count);

        arena.Step(20);
        Assert.Equal(1, boss.Count);
        arena.Step(12);
        Assert.False(laser.IsAlive);
    }

    /// <summary>
    /// Covers the tie as well as the larger value: when arming and expiry fall due together, expiry
    /// has to win.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_laser_whose_arming_time_is_not_below_its_lifetime_never_hits(float timeCollider)
    {
        using var arena = new HeroArena();
        arena.Bosses.PossitionBoss = new Vector3(6, 1, 0);
        var boss = BossBody(arena, new Vector3(3, 0.5f, 0));
        var laser = Fire(arena, "Laser", Vector3.Zero, go => go.GetComponent<SkillLaser>()!.TimeCollider = timeCollider).GetComponent<SkillLaser>()!;

        arena.StepSeconds(1.2f);

        Assert.False(laser.IsAlive);
        Assert.False(laser.checkCollider);
        Assert.Equal(0, boss.Count);
    }

    [Fact]
    public void A_hero_shot_and_a_boss_shot_cancel_each_other_with_one_explosion_at_the_hero_shot()
    {
        using var arena = new HeroArena();
        var shot = Fire(arena, "Shot", Vector3.Zero);
        var bossShot = arena.BossShot(new Vector3(0.4f, 0, 0), 10);

        arena.Step();

        Assert.True(shot.IsDestroyed);
        Assert.True(bossShot.IsDestroyed);
        // Both shots take part in the contact, yet only one explosion may appear. Its X is 0.1 +
        // 0.5 = 0.6; the manager's hero variant would shift left and give -0.4.
        var fx = Assert.Single(arena.Blasts());
        Assert.Equal(nameof(Explosion.SkillTarget), fx.Kind);
        // Where the shot had got to this frame (one step of 0.1), shifted by the manager.
        Assert.Equal(0.6f, fx.At.X, 4);
        Assert.Equal(0f, fx.At.Y);
    }
}
