/*
 * Tests for the controller that puts heroes into battle: which hero enters, how it is swapped for
 * the next one, how it dies and how it is revived. A test builds a HeroArena, gives orders through
 * arena.Player or takes HP away through arena.Ui, steps the world, then reads the hero objects,
 * HUD, sounds and explosions. One step is a sixtieth of a second, so timed rules are pinned by
 * stepping to the frame before and then once more. The roster lives in the static GameManager and
 * has to be set up before the step that spawns the hero.
 */
using System.Numerics;
using Emberfist.Profile;

namespace Emberfist.Tests.Battle.Hero;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// The refusals tested below share this one text, whatever the reason for them.
    /// </summary>
    private const string HighestToast = "You have reached the highest level! Upgrade your character in the shop.";

    /// <summary>
    /// The columns are heroes owned, the roster's choice, the expected hero id and its expected
    /// place in the owned order. With two owned, choice 1 enters as Hero1 at order 1; with one
    /// owned, the same choice falls back to Hero0 at order 0.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 1)]
    [InlineData(2, 0, 0, 0)]
    [InlineData(2, 7, 0, 0)] // the roster's choice is not owned: the lowest owned hero enters
    [InlineData(1, 1, 0, 0)]
    public void The_active_hero_enters_at_the_entry_point_and_walks_to_the_start(int unlocked, int heroActive, int expectedId, int expectedOrder)
    {
        using var arena = new HeroArena(unlocked: unlocked, heroActive: heroActive);
        arena.Step();

        var hero = Assert.Single(arena.HeroObjects());
        Assert.Equal("Hero" + expectedId, hero.Name);
        Assert.Same(arena.Player.Transform, hero.Transform.Parent);
        // The marker gives the hero's centre, while its transform sits at the feet one unit lower.
        Assert.Equal(HeroArena.CreateMarker - Vector3.UnitY, hero.Transform.Position);
        Assert.Equal(expectedOrder, arena.Player.OrderHeroActive);
        Assert.Equal(HeroArena.StartFeet, arena.Hero.target);

        // The name, icon and bars are checked one step after the spawn, not in the same step.
        arena.Step();
        var row = arena.Heroes.Hero[expectedId];
        Assert.Equal(row.NameHero, arena.Ui.NameText.Text);
        Assert.Same(arena.Catalog.Sprite(row.Icon), arena.Ui.Icon.Sprite);
        Assert.Equal(row.HP, arena.Ui.HPLive);
        Assert.Equal(row.KI, arena.Ui.KILive);

        // Sixty-one steps in all are enough for the walk; the exact frame of arrival is not
        // pinned.
        arena.Step(59);
        Assert.Equal(HeroArena.StartFeet, hero.Transform.Position);
        Assert.Equal(HeroArena.StartCentre, arena.Player.GetPossitionHero());
    }

    [Theory]
    [InlineData(1, 1, 0, 0)] // a slot left behind past the count names the active hero: not read
    [InlineData(2, 3, 1, 1)] // a damaged profile holds the active hero twice: the first slot counts
    public void The_hero_order_comes_from_the_first_owned_slot_that_holds_the_active_hero(int owned, int count, int expectedHero, int expectedOrder)
    {
        // Hero 1 is the roster's choice; slot 2 (or 1 when only hero 0 is owned) holds it once more.
        using var arena = new HeroArena(unlocked: owned, heroActive: 1);
        // Both writes must come before the first step, which picks the hero. With owned 1 the
        // slots hold 0, 1 and a count of 1 hides the second, so hero 0 enters; with owned 2 they
        // hold 0, 1, 1 and the first match gives order 1.
        GameManager.SetHeroUnlock(owned, 1);
        GameManager.NumberHeroUnlock = count;
        arena.Step();

        Assert.Equal("Hero" + expectedHero, Assert.Single(arena.HeroObjects()).Name);
        Assert.Equal(expectedOrder, arena.Player.OrderHeroActive);
    }

    [Fact]
    public void Transformation_makes_the_hero_immune_drops_commands_and_brings_in_the_next_hero_with_a_five_second_shield()
    {
        using var arena = new HeroArena().Ready();
        var first = arena.Hero;

        arena.Player.RegisterUpgradeHero();

        Assert.False(arena.Player.isLive);
        Assert.True(arena.Player.OrvathUpgrade);
        Assert.True(first.checkShield);
        Assert.False(first.Shield.ActiveSelf); // immune without the shield look
        Assert.True(first.Absorb.ActiveSelf);
        Assert.Equal("gong", first.Ani.CurrentState);
        Assert.True(arena.UpgradeEffect.ActiveSelf);
        Assert.Equal(HeroArena.StartCentre, arena.UpgradeEffect.Transform.Position);
        Assert.Contains("UpgradeHero", arena.Sounds);
        Assert.False(arena.Toast.NotificationBetween.ActiveSelf); // no "highest level" toast with it

        // Either order, if accepted, would show: the first in the target, the second in KI falling
        // below the full 300.
        arena.Player.ControlMovement(new Vector3(-7, -1, 0));
        arena.Player.CastSkill(0, 1000);
        Assert.Equal(HeroArena.StartFeet, first.target);
        Assert.Equal(300, arena.Ui.KILive);

        // The swap takes 1.5 s, or 90 steps: the old hero is still in play after 89 and replaced
        // in the one that follows.
        arena.Step(89);
        Assert.Same(first, arena.Hero);
        arena.Step();

        var next = Assert.Single(arena.HeroObjects());
        Assert.Equal("Hero1", next.Name);
        Assert.Equal(HeroArena.StartFeet, next.Transform.Position);
        Assert.True(arena.Player.isLive);
        Assert.False(arena.Player.OrvathUpgrade);
        Assert.False(arena.UpgradeEffect.ActiveSelf);
        Assert.Equal(1, arena.Player.OrderHeroActive);
        // The swap moves OrderHeroActive but leaves the roster's choice at hero 0.
        Assert.Equal(0, GameManager.HeroActive);
        Assert.True(arena.Hero.checkShield);
        Assert.True(arena.Hero.Shield.ActiveSelf);

        arena.Step();
        Assert.Equal("Vale", arena.Ui.NameText.Text);
        Assert.Equal(800, arena.Ui.HPLive);
        Assert.Equal(450, arena.Ui.KILive);

        // It stands where the old hero stood until steered, and the shield runs 5 s from the swap.
        arena.Step(298);
        // The step before the HUD checks was the first of the shield's 300, so 298 more make 299
        // and it still holds; the next one ends it.
        Assert.Equal(HeroArena.StartFeet, next.Transform.Position);
        Assert.True(arena.Hero.checkShield);
        arena.Step();
        Assert.False(arena.Hero.checkShield);
        Assert.False(arena.Hero.Shield.ActiveSelf);
    }

    [Theory]
    [InlineData("one hero owned")]
    [InlineData("highest in play")]
    [InlineData("second press while transforming")]
    [InlineData("after death")]
    public void A_refused_transformation_shows_the_toast_and_changes_nothing(string situation)
    {
        using var arena = new HeroArena(
            unlocked: situation == "one hero owned" ? 1 : 2,
            heroActive: situation == "highest in play" ? 1 : 0).Ready();
        var orderBefore = arena.Player.OrderHeroActive;
        if (situation == "second press while transforming")
        {
            // Thirty steps put the second press well inside the 90-step transformation.
            arena.Player.RegisterUpgradeHero();
            arena.Step(30);
        }
        if (situation == "after death") arena.Ui.UpdateHP(10_000);
        // Counted just before the press, so the sound of an accepted first press is already in the
        // baseline.
        var sounds = arena.Sounds.Count(s => s == "UpgradeHero");

        arena.Player.RegisterUpgradeHero();

        Assert.Equal(HighestToast, arena.Toast.Betweentext.Text);
        Assert.True(arena.Toast.NotificationBetween.ActiveSelf);
        Assert.Equal(sounds, arena.Sounds.Count(s => s == "UpgradeHero"));

        // Two seconds outlast the 1.5 s swap, so a transformation started by the refused press
        // would show by now. In the second-press case the first one completes here, which moves
        // the order by exactly one.
        arena.Step(120);
        var expectedOrder = situation == "second press while transforming" ? orderBefore + 1 : orderBefore;
        Assert.Equal(expectedOrder, arena.Player.OrderHeroActive);
        Assert.False(arena.Player.OrvathUpgrade);
        // After a death no hero is left, hence "at most one" instead of exactly one.
        Assert.True(arena.HeroObjects().Length <= 1);
    }

    [Fact]
    public void The_death_sequence_runs_once_however_often_the_hud_reports_hp_at_or_below_zero()
    {
        using var arena = new HeroArena().Ready();
        // Three shots land in one contact pass: the second kills, the third finds HP already below 0.
        arena.BossShot(HeroArena.StartCentre, 300);
        arena.BossShot(HeroArena.StartCentre + new Vector3(0.1f, 0, 0), 300);
        arena.BossShot(HeroArena.StartCentre + new Vector3(0.2f, 0, 0), 300);
        arena.Step();

        // HP goes 500, 200, -100, -400, so a value below -300 proves that the third shot was still
        // counted.
        Assert.True(arena.Ui.HPLive < -300);
        Assert.False(arena.Player.isLive);
        Assert.Empty(arena.HeroObjects());
        var death = Assert.Single(arena.Blasts(), b => b.Kind == "Die");
        Assert.Equal(new Vector3(-3.5f, 1, 0), death.At); // one unit above the hero's centre, shifted by the manager
        Assert.Single(arena.Sounds, s => s == "Die");

        // Half a second into the sequence, further damage and a direct VarnokDie call must not
        // start another one.
        arena.Step(30);
        arena.Ui.UpdateHP(5);
        arena.Player.VarnokDie();
        Assert.Single(arena.Blasts(), b => b.Kind == "Die");
        Assert.Single(arena.Sounds, s => s == "Die");

        // 30 + 59 steps are one short of the 1.5 s between death and defeat; the next step stops
        // time and opens the panel.
        arena.Step(59);
        Assert.Equal(1f, arena.World.Time.TimeScale);
        Assert.False(arena.Ui.Lose.ActiveSelf);
        arena.Step();
        Assert.Equal(0f, arena.World.Time.TimeScale);
        Assert.True(arena.Ui.Lose.ActiveSelf);

        // A second, late death routine would freeze the battle again 0.5 s on.
        arena.World.Time.TimeScale = 1f;
        arena.Step(60);
        Assert.Equal(1f, arena.World.Time.TimeScale);
    }

    [Fact]
    public void Revive_brings_back_the_transformed_hero_at_the_entry_point_with_full_bars_and_a_shield()
    {
        using var arena = new HeroArena().Ready();
        // Transforming first makes the hero in play, Hero1, differ from the roster's choice, so
        // the revive shows which of the two it follows.
        arena.Player.RegisterUpgradeHero();
        arena.StepSeconds(1.5f);
        arena.Step();
        // Damage given straight to the HUD is not held back by the shield the new hero still
        // carries.
        arena.Ui.UpdateHP(10_000);
        arena.StepSeconds(1.5f);
        Assert.Equal(0f, arena.World.Time.TimeScale);

        // The call works while time is stopped: it restores the time scale and spawns the hero at
        // once, so the checks need no step in between.
        arena.Player.UseImmortal();

        Assert.Equal(1f, arena.World.Time.TimeScale);
        var hero = Assert.Single(arena.HeroObjects());
        Assert.Equal("Hero1", hero.Name);
        Assert.Equal(HeroArena.CreateMarker - Vector3.UnitY, hero.Transform.Position);
        Assert.True(arena.Player.isLive);
        Assert.True(arena.Hero.checkShield);
        Assert.Equal(HeroArena.StartFeet, arena.Hero.target);

        arena.Step();
        Assert.Equal(800, arena.Ui.HPLive);
        Assert.Equal(450, arena.Ui.KILive);
        arena.Step(20);
        Assert.Equal(HeroArena.StartFeet, hero.Transform.Position);

        // Killable again once revived: the death guard is per hero, not per battle.
        arena.StepSeconds(5f);
        // The revive shield has to be gone before this shot can hurt, and 1000 is more than
        // Hero1's 800 HP.
        arena.BossShot(HeroArena.StartCentre, 1000);
        arena.Step();
        Assert.Empty(arena.HeroObjects());
        Assert.Equal(2, arena.Blasts().Count(b => b.Kind == "Die"));
    }

    [Fact]
    public void The_revived_hero_is_shielded_for_five_seconds_of_game_time_and_no_longer()
    {
        using var arena = new HeroArena().Ready();
        arena.Ui.UpdateHP(10_000);
        arena.StepSeconds(1.5f);
        arena.Step();

        arena.Player.UseImmortal();
        arena.Step();
        // With the step before it this comes to about 4.8 s of the 5 s; the 0.4 s below carries it
        // past the end.
        arena.StepSeconds(4.8f);
        Assert.True(arena.Hero.checkShield);
        Assert.True(arena.Hero.Shield.ActiveSelf);
        arena.StepSeconds(0.4f);
        Assert.False(arena.Hero.checkShield);
        Assert.False(arena.Hero.Shield.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bean_plays_the_pickup_sound_and_spawns_the_heal_effect_at_the_hero_also_while_transforming(bool transforming)
    {
        using var arena = new HeroArena().Ready();
        if (transforming) arena.Player.RegisterUpgradeHero();

        arena.Player.UseBean();

        Assert.Equal("ItemPickUp", arena.Sounds[^1]);
        var heal = Assert.Single(arena.Spawned("Heal"));
        Assert.Equal(HeroArena.StartCentre, heal.Transform.Position);
        // Having no parent, the effect does not move with the hero or depend on the hero object
        // that a swap replaces.
        Assert.Null(heal.Transform.Parent);
    }
}
