/*
 * Tests where explosions appear, how effects time out and how slow motion ends, in a bare World
 * whose time moves only when a test steps it. xUnit makes a new instance per test, so each one
 * gets its own world and manager, disposed afterwards. The prefabs are empty objects named after
 * the Explosion values, so a copy's name shows which kind was spawned.
 */
using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Engine;

namespace Emberfist.Tests.Battle.Arena;

public sealed class ExplosionTests : IDisposable
{
    private readonly World _world = new();
    private readonly ExplosionManager _manager;

    public ExplosionTests()
    {
        _manager = _world.CreateObject("Explosions").AddComponent(new ExplosionManager
        {
            Exploision = Enum.GetNames<Explosion>().Select(n => new Prefab(n, _ => { })).ToArray(),
        });
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(Explosion.SkillSingle)]
    [InlineData(Explosion.SkillTarget)]
    [InlineData(Explosion.Die)]
    public void Effects_land_half_a_unit_right_for_bosses_and_left_for_the_hero_under_the_manager(Explosion kind)
    {
        var p = new Vector3(2, 3, 4);
        _manager.RegisterExplosion(kind, p);
        _manager.RegisterExplosionHero(kind, p);

        var copies = _manager.Transform.Children.Select(t => t.GameObject).ToList();
        Assert.All(copies, c => Assert.Equal(kind.ToString(), c.Name));
        // The boss call came first, so its copy is the first child: 2 + 0.5 = 2.5, then 2 - 0.5 =
        // 1.5 for the hero.
        Assert.Equal([new Vector3(2.5f, 3, 4), new Vector3(1.5f, 3, 4)], copies.Select(c => c.Transform.Position));
        Assert.All(copies, c => Assert.Equal(0f, c.Transform.Rotation));
    }

    [Fact]
    public void A_timed_removal_stands_still_while_the_game_is_paused()
    {
        var go = _world.Instantiate(new Prefab("Puff", root => root.AddComponent(new DestroyMySeft { TimeDestroy = 0.5f })), Vector3.Zero);
        // At 60 frames per second the 0.5 s last 30 frames: 10 here and 20 after the pause, with
        // removal on the frame after that. The 600 paused frames would be 10 s if they counted.
        Step(10);
        _world.Time.TimeScale = 0f;
        Step(600);
        Assert.False(go.IsDestroyed);

        _world.Time.TimeScale = 1f;
        Step(20);
        Assert.False(go.IsDestroyed);
        Step();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Slow_motion_restarts_and_only_the_last_one_restores_the_time_scale()
    {
        _manager.RegisterPreview();
        Assert.Equal(0.2f, _world.Time.TimeScale);
        var first = _manager.IEPriview;

        // Each frame is 1/300 s of game time at this scale, so 0.2 s takes 60 frames.
        Step(30);
        // Restarts halfway through the 60 frames. If the first routine kept running, it would
        // restore the time scale after 30 more frames, which the check after 59 would catch.
        _manager.RegisterPreview();
        Assert.False(first.IsRunning);

        Step(59);
        Assert.Equal(0.2f, _world.Time.TimeScale);
        Assert.True(_manager.isIEPreview);
        Step();
        Assert.Equal(1f, _world.Time.TimeScale);
        Assert.False(_manager.isIEPreview);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object()
    {
        // The constructor's manager already holds the static instance, so this one is the
        // duplicate. Its removal is checked after one step.
        var second = _world.CreateObject("Explosions2").AddComponent(new ExplosionManager());
        Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(_manager, ExplosionManager.instance);
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _world.Step();
    }
}
