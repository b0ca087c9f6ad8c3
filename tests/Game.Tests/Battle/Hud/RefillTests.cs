/*
 * Pins down the arithmetic of the HP and KI refills, which run as routines that add a fixed step
 * per frame until the maximum is reached. The step is a twentieth of the deficit at the start, in
 * whole numbers and at least 1, and the first step is added inside the call itself. EatBeanHP and
 * EatBeanKI are tracked by a flag and a new HP pickup replaces the running one, while
 * EatBeanHPandKI starts untracked refills that add up. The bean button tests cover spending a bean
 * on both bars.
 */
using Emberfist.Profile;

namespace Emberfist.Tests.Battle.Hud;

public sealed class RefillTests
{
    /// <summary>
    /// Registers the maxima first and then takes damage, because UpdateHP and UpdateKI expect the
    /// amount lost: Hurt(500, 400) passes 100 and leaves 400 of 500.
    /// </summary>
    private static BattleUIFixture Hurt(int hp, int hpLive, int ki = 250, int kiLive = 250, bool hero = false)
    {
        var f = new BattleUIFixture(hero: hero);
        if (hero) f.Game.Step();
        f.UI.RegisterHP(hp);
        f.UI.RegisterKI(ki);
        f.UI.UpdateHP(hp - hpLive);
        f.UI.UpdateKI(ki - kiLive);
        return f;
    }

    [Fact]
    public void A_deficit_of_100_fills_in_20_equal_steps_to_exactly_the_maximum()
    {
        using var f = Hurt(500, 400);

        f.UI.EatBeanHP();
        // The step is 100 / 20 = 5. One step is added by the call, 18 frames bring 405 to 495, and
        // the 19th frame makes the twentieth step.
        Assert.Equal(405, f.UI.HPLive);
        f.Game.Step(18);
        Assert.Equal(495, f.UI.HPLive);
        f.Game.Step();
        Assert.Equal(500, f.UI.HPLive);
        Assert.Equal(1f, f.UI.ContentHP.FillAmount);
        // The routine notices that it is done one frame after the bar is full, so the flag is
        // still set here.
        Assert.True(f.UI.isIEHP);

        f.Game.Step();
        Assert.False(f.UI.isIEHP);
        Assert.Equal(0, f.World.Routines.RunningCount);
    }

    [Theory]
    [InlineData(100, 1, 25)]   // step 4: 24 steps reach 97, the 25th stops at 100 instead of 101
    [InlineData(100, 90, 10)]  // step would be 0: one point a frame
    [InlineData(100, 98, 2)]
    [InlineData(500, 481, 19)]
    public void A_deficit_that_does_not_divide_by_20_still_ends_at_exactly_the_maximum(int hp, int live, int steps)
    {
        using var f = Hurt(hp, live);

        f.UI.EatBeanHP();
        // The call made the first step, so steps - 2 frames stop one step short of the end and the
        // next frame must land on the maximum.
        f.Game.Step(steps - 2);
        Assert.True(f.UI.HPLive < hp);
        f.Game.Step();
        Assert.Equal(hp, f.UI.HPLive);
        f.Game.Step();
        Assert.Equal(hp, f.UI.HPLive);
        Assert.False(f.UI.isIEHP);
    }

    [Fact]
    public void A_small_KI_deficit_is_restored_and_the_routine_ends()
    {
        using var f = Hurt(500, 500, ki: 250, kiLive: 245);

        f.UI.EatBeanKI();
        // A deficit of 5 gives a step of 1: one point in the call, four in the next frames, and
        // the fifth frame ends the routine.
        f.Game.Step(5);

        Assert.Equal(250, f.UI.KILive);
        Assert.False(f.UI.isIEKI);
        Assert.Equal(0, f.World.Routines.RunningCount);
    }

    [Fact]
    public void Two_refills_running_together_never_leave_HP_above_the_maximum()
    {
        using var f = Hurt(100, 1);

        f.UI.EatBeanHPandKI();
        f.UI.EatBeanHPandKI();
        // Both steps are 4, from 99 / 20 and 95 / 20, so HP starts at 9 and rises by 8 a frame to
        // 97 after 11 frames. The next frame would overshoot without the cap.
        for (var i = 0; i < 20; i++)
        {
            f.Game.Step();
            Assert.True(f.UI.HPLive <= 100, $"HP {f.UI.HPLive} after {i + 1} frames");
        }

        Assert.Equal(100, f.UI.HPLive);
        Assert.Equal(0, f.World.Routines.RunningCount);
    }

    [Fact]
    public void Damage_taken_during_a_refill_is_refilled_too()
    {
        using var f = Hurt(500, 400);

        f.UI.EatBeanHP();
        f.Game.Step(5);
        f.UI.UpdateHP(200);
        // HP was 430 before the hit and 230 after it. The step stays 5, so 270 points take 54
        // frames, well within 80.
        f.Game.Step(80);

        Assert.Equal(500, f.UI.HPLive);
        Assert.False(f.UI.isIEHP);
    }

    [Fact]
    public void A_second_tracked_pickup_replaces_the_running_refill_with_a_step_from_the_new_deficit()
    {
        using var f = Hurt(500, 400);

        f.UI.EatBeanHP();
        Assert.Equal(405, f.UI.HPLive);
        f.UI.UpdateHP(205);
        f.UI.EatBeanHP();
        // 405 - 205 leaves 200, a deficit of 300 and so a step of 15. The next frame must add 15
        // alone; if the old refill still ran, its 5 would make 235.
        Assert.Equal(215, f.UI.HPLive);
        Assert.Equal(1, f.World.Routines.RunningCount);

        f.Game.Step();
        Assert.Equal(230, f.UI.HPLive);
    }

    [Fact]
    public void Untracked_refills_run_beside_each_other_and_each_adds_its_own_step()
    {
        using var f = Hurt(500, 400);

        f.UI.EatBeanHPandKI();
        Assert.Equal(405, f.UI.HPLive);
        // The second one's step comes from the deficit left after the first one's first step: 95 / 20.
        f.UI.EatBeanHPandKI();
        Assert.Equal(409, f.UI.HPLive);
        Assert.False(f.UI.isIEHP);

        f.Game.Step();
        Assert.Equal(418, f.UI.HPLive);
        // KI was full: its two refills ended at once.
        Assert.Equal(2, f.World.Routines.RunningCount);
    }

    [Fact]
    public void The_bean_button_with_no_beans_only_clicks()
    {
        using var f = Hurt(500, 400, kiLive: 100, hero: true);
        // The hero's scene may have routines of its own, so the count is compared with this
        // baseline and not with zero.
        var running = f.World.Routines.RunningCount;
        GameManager.Bean = 0;
        f.UI.BeanText.Text = "0";

        f.UI.UseBeanButton();
        f.Game.Step();

        Assert.Single(f.Clicks);
        Assert.Equal(0, GameManager.Bean);
        Assert.Equal(0, f.SoundsNamed("ItemPickUp"));
        Assert.Equal((400, 100), (f.UI.HPLive, f.UI.KILive));
        Assert.Equal(running, f.World.Routines.RunningCount);
    }

    [Fact]
    public void The_last_bean_is_spent_and_refills_HP_and_KI()
    {
        using var f = Hurt(500, 400, ki: 250, kiLive: 50, hero: true);
        var running = f.World.Routines.RunningCount;
        GameManager.Bean = 1;

        f.UI.UseBeanButton();

        Assert.Single(f.Clicks);
        Assert.Equal(0, f.Game.Store.GetInt("Bean"));
        Assert.Equal("0", f.UI.BeanText.Text);
        Assert.Equal(1, f.SoundsNamed("ItemPickUp"));
        Assert.Single(f.World.Roots, r => r.Name == "Heal");
        // Each bar has its own step: 100 / 20 = 5 for HP and 200 / 20 = 10 for KI.
        Assert.Equal((405, 60), (f.UI.HPLive, f.UI.KILive));

        f.Game.Step(25);
        Assert.Equal((500, 250), (f.UI.HPLive, f.UI.KILive));
        Assert.Equal(running, f.World.Routines.RunningCount);
    }
}
