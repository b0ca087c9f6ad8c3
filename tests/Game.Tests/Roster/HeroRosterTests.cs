/*
 * Tests the hero roster's rules through HeroManager and HeroUI as RosterFixture builds them. Most
 * tests call ChangeHero to select a slot and MutiButton to buy or activate, then read labels,
 * sprites, sounds and the toast. Coins, unlocked heroes and the scenes to return to live in the
 * static GameManager, so a test that needs a certain balance sets it in the fixture's before
 * callback, ahead of the widgets. The last test leaves the fixture aside and runs HeroShop with an
 * Animator in a bare world.
 */
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Profile;
using Emberfist.Roster;

namespace Emberfist.Tests.Roster;

public sealed class HeroRosterTests
{
    /// <summary>
    /// Skill names expected for hero 0, in slot order. Choosing another hero in these tests changes
    /// slot 0 at most, which is why the later slots are compared through the range 1 and up.
    /// </summary>
    private static readonly string[] FirstHeroNames = ["Brask-Tol", "Double Brask-Tol", "Ultima Flare", "Zentoriva", "Lumbra"];

    [Fact]
    public void New_profile_opens_on_hero_zero_owned_and_active_with_its_own_skill_names()
    {
        using var f = new RosterFixture();

        Assert.Equal(0, f.Manager.idHeroSelect);
        Assert.False(f.ButtonShown);
        // Nock marks a slot whose hero is not owned: off for hero 0, which a new profile has, and
        // on for hero 1.
        Assert.False(f.Manager.Nock[0].ActiveSelf);
        Assert.True(f.Manager.Nock[1].ActiveSelf);
        Assert.Equal(FirstHeroNames, f.SkillNames);
        Assert.Equal(0, f.Shown());
        Assert.Same(f.Select, f.Manager.ButtonFigureImage[0].Sprite);
        Assert.Same(f.UnSelect, f.Manager.ButtonFigureImage[1].Sprite);
        // These follow from the fixture's formulas at index 0: HP 500 + 0, KI 100 + 0, Power 50 +
        // 0, Evolution 0 + 1, Price 1000 * 0.
        Assert.Equal(["HP: 500", "KI: 100", "Power: 50", "Evolution: 1", "Price: 0"],
            new[] { f.Manager.HPText, f.Manager.KIText, f.Manager.PowerText, f.Manager.EvolutionText, f.Manager.PriceText }.Select(l => l.Text));
        Assert.Equal(["200", "15", "10"], new[] { f.UI.CoinText, f.UI.GemText, f.UI.BeanText }.Select(l => l.Text));
        Assert.Equal("Hero2", f.Manager.NameFigureText[2].Text);
        // The number is the slot index plus one, so slot 2 reads 3. The text is compared letter by
        // letter, so the roster's spelling has to be kept here too.
        Assert.Equal("Evelotion 3", f.Manager.EvolutionFigureText[2].Text);
    }

    [Fact]
    public void Selecting_a_hero_not_owned_offers_buy_and_shows_its_stats_figure_and_skills_silently()
    {
        using var f = new RosterFixture();

        f.Manager.ChangeHero(1);

        Assert.Equal("Wyvrok Punch", f.SkillNames[0]);
        Assert.Equal(FirstHeroNames[1..], f.SkillNames[1..]);
        Assert.True(f.ButtonShown);
        Assert.Equal("Buy", f.Manager.MutiButtonText.Text);
        Assert.Same(f.BuyFace, f.Manager.MutiButtonImage.Sprite);
        // Status 0 goes with the Buy caption and 1 with Active; the next press of the button acts
        // on it.
        Assert.Equal(0, f.Manager.MutiButtonStatus);
        Assert.Equal("Price: 1000", f.Manager.PriceText.Text);
        Assert.Equal("HP: 501", f.Manager.HPText.Text);
        Assert.Equal(1, f.Shown());
        Assert.Same(f.UnSelect, f.Manager.ButtonFigureImage[0].Sprite);
        Assert.Same(f.Select, f.Manager.ButtonFigureImage[1].Sprite);
        // Sprites are compared by reference, which works because the fixture puts a separate
        // instance into the catalog for each icon name.
        Assert.Same(f.Catalog.Sprite("show1_0"), f.UI.IconSkill[0].Sprite);
        Assert.Empty(f.Sounds);
    }

    /// <summary>
    /// Hero 2 costs 1000 * 2 = 2000 coins, so the two cases are the exact price, which leaves 0,
    /// and one coin short of it.
    /// </summary>
    [Theory]
    [InlineData(2000, true)]
    [InlineData(1999, false)]
    public void Buying_takes_exactly_the_price_or_tells_the_player_and_changes_nothing(int coins, bool bought)
    {
        // The balance has to be set before the widgets exist, so that the coin label starts from
        // it.
        using var f = new RosterFixture(before: t => GameManager.Coin = coins);
        f.Manager.ChangeHero(2);

        f.Manager.MutiButton();

        if (bought)
        {
            Assert.Equal(0, GameManager.Coin);
            Assert.Equal("0", f.UI.CoinText.Text);
            Assert.True(GameManager.CheckUnlockHero(2));
            // Unlocked heroes are listed in the order they were gained: hero 0 from the start,
            // then the bought hero 2.
            Assert.Equal([0, 2], Enumerable.Range(0, GameManager.NumberHeroUnlock).Select(GameManager.GetHeroUnlock));
            Assert.False(f.Manager.Nock[2].ActiveSelf);
            Assert.Equal("Active", f.Manager.MutiButtonText.Text);
            Assert.Same(f.ActiveFace, f.Manager.MutiButtonImage.Sprite);
            Assert.Equal(1, f.Manager.MutiButtonStatus);
            // Buying only unlocks; hero 0 stays active until the button is pressed a second time.
            Assert.Equal(0, GameManager.HeroActive);
            // A purchase plays Success in place of the click, not after it. The refused purchase
            // below plays the click alone.
            Assert.Equal(["Success"], f.Sounds);
            Assert.Equal("", f.Toast);
        }
        else
        {
            Assert.Equal(coins, GameManager.Coin);
            // The literal holds because 1999 is the one refused case; another refused amount in
            // the theory would need it derived from coins.
            Assert.Equal("1999", f.UI.CoinText.Text);
            Assert.False(GameManager.CheckUnlockHero(2));
            Assert.Equal(1, GameManager.NumberHeroUnlock);
            Assert.True(f.Manager.Nock[2].ActiveSelf);
            Assert.Equal("Buy", f.Manager.MutiButtonText.Text);
            Assert.Equal(["ClickButton"], f.Sounds);
            Assert.Equal("You are not enough coin", f.Toast);
        }
    }

    [Fact]
    public void Second_press_activates_the_bought_hero_and_the_former_one_can_be_activated_again()
    {
        using var f = new RosterFixture(before: t => GameManager.Coin = 5000);
        f.Manager.ChangeHero(1);
        f.Manager.MutiButton();

        // The same method now activates, because the purchase moved the button to its Active
        // state. No coins are taken this time: 5000 - 1000 leaves the 4000 checked below.
        f.Manager.MutiButton();

        Assert.Equal(1, GameManager.HeroActive);
        Assert.False(f.ButtonShown);
        Assert.Equal(["Success", "ClickButton"], f.Sounds);
        Assert.Equal(4000, GameManager.Coin);

        // Hero 0 is still owned but no longer active, so the button comes back offering Active
        // rather than Buy.
        f.Manager.ChangeHero(0);
        Assert.True(f.ButtonShown);
        Assert.Equal("Active", f.Manager.MutiButtonText.Text);
        f.Manager.MutiButton();
        Assert.Equal(0, GameManager.HeroActive);
        Assert.False(f.ButtonShown);
    }

    [Fact]
    public void Choosing_the_selected_slot_again_does_nothing_at_all()
    {
        using var f = new RosterFixture();
        f.Manager.ChangeHero(1);
        // Two texts are overwritten and the button is hidden by hand, so a refresh caused by the
        // repeated choice would show up as one of them being restored.
        f.UI.NameSkill[0].Text = "untouched";
        f.Manager.PriceText.Text = "untouched";
        f.Manager.MutiButtonObject.SetActive(false);

        f.Manager.ChangeHero(1);

        Assert.Equal("untouched", f.UI.NameSkill[0].Text);
        Assert.Equal("untouched", f.Manager.PriceText.Text);
        Assert.False(f.ButtonShown);
        Assert.Equal(1, f.Shown());
        Assert.Empty(f.Sounds);
        Assert.Equal("", f.Toast);
    }

    /// <summary>
    /// With 21 heroes the table ends at index 20, while the strip has 25 slots, so 21 to 24 are the
    /// slots without a hero. Their evolution label still counts on from the slot index.
    /// </summary>
    [Theory]
    [InlineData(21, "Evelotion 22")]
    [InlineData(22, "Evelotion 23")]
    [InlineData(23, "Evelotion 24")]
    [InlineData(24, "Evelotion 25")]
    public void Slots_past_the_table_read_coming_soon_and_only_toast(int slot, string evolution)
    {
        using var f = new RosterFixture(heroes: 21);
        // Hero 3 is selected first so that a refused choice can be told apart from a fall back to
        // hero 0.
        f.Manager.ChangeHero(3);

        Assert.Equal("Coming Soon", f.Manager.NameFigureText[slot].Text);
        Assert.Equal(evolution, f.Manager.EvolutionFigureText[slot].Text);
        Assert.True(f.Manager.Nock[slot].ActiveSelf);
        // Slot 20 is the last one backed by the table and guards the boundary from the other side.
        Assert.Equal("Hero20", f.Manager.NameFigureText[20].Text);

        f.Manager.ChangeHero(slot);

        Assert.Equal("Coming Soon", f.Toast);
        Assert.Equal(3, f.Manager.idHeroSelect);
        Assert.Equal(3, f.Shown());
        Assert.Same(f.Select, f.Manager.ButtonFigureImage[3].Sprite);
        Assert.Same(f.UnSelect, f.Manager.ButtonFigureImage[slot].Sprite);
    }

    [Fact]
    public void A_three_skill_hero_shows_the_lock_in_slots_three_and_four_under_the_fixed_names()
    {
        // Hero 2 gets three skills, show2_0 to show2_2, so icon slots 3 and 4 have nothing to show
        // and take the lock sprite. The name labels of those slots are not cleared.
        using var f = new RosterFixture(skills: [5, 2, 3]);

        f.Manager.ChangeHero(2);

        Assert.Same(f.Catalog.Sprite("show2_2"), f.UI.IconSkill[2].Sprite);
        Assert.Same(f.LockSprite, f.UI.IconSkill[3].Sprite);
        Assert.Same(f.LockSprite, f.UI.IconSkill[4].Sprite);
        Assert.Equal("Zentoriva", f.SkillNames[3]);
        Assert.Equal("Lumbra", f.SkillNames[4]);
    }

    [Fact]
    public void Heroes_above_twenty_keep_the_names_already_shown()
    {
        using var f = new RosterFixture(heroes: 23);
        // Hero 20 still brings its own first skill name. Going back to hero 0 then puts a known
        // set of names on screen, so the check after hero 22 can tell kept names from rewritten
        // ones.
        f.Manager.ChangeHero(20);
        Assert.Equal("Wyvrok Punch", f.SkillNames[0]);
        f.Manager.ChangeHero(0);

        f.Manager.ChangeHero(22);

        Assert.Equal(FirstHeroNames, f.SkillNames);
        // Only the names stay behind; the icons do change to those of hero 22.
        Assert.Same(f.Catalog.Sprite("show22_0"), f.UI.IconSkill[0].Sprite);
    }

    [Fact]
    public void Keys_step_through_the_slots_and_past_the_last_hero_only_toast()
    {
        using var f = new RosterFixture();

        // The arrows browse through the strip's focus, which the full scene builds (the scene tests cover them).
        f.World.Input.TapKey(Key.A);
        f.Game.Step();
        // Slot 0 is the left end, so stepping further left keeps the selection there.
        Assert.Equal(0, f.Manager.idHeroSelect);

        // A step follows each tap so that the presses are handled one by one: 0 to 1, then 1 to 2.
        foreach (var key in new[] { Key.D, Key.D })
        {
            f.World.Input.TapKey(key);
            f.Game.Step();
        }
        Assert.Equal(2, f.Manager.idHeroSelect);

        // The fixture has three heroes by default, so slot 3 is past the table: the key brings the
        // toast and the selection stays on 2.
        f.World.Input.TapKey(Key.D);
        f.Game.Step();
        Assert.Equal(2, f.Manager.idHeroSelect);
        Assert.Equal("Coming Soon", f.Toast);

        f.World.Input.TapKey(Key.A);
        f.Game.Step();
        // One step left from 2 gives 1, which shows that the refused press had not moved the
        // position.
        Assert.Equal(1, f.Manager.idHeroSelect);
    }

    [Fact]
    public void Back_returns_to_the_scene_that_opened_the_roster_and_play_opens_the_map()
    {
        using (var f = new RosterFixture())
        {
            GameManager.LastSceneHero = 4;
            f.UI.BackButton();
            f.Game.Step();
            Assert.Equal(4, f.World.Scenes.ActiveIndex);
            Assert.Equal(["ClickButton"], f.Sounds);
        }

        using (var f = new RosterFixture())
        {
            GameManager.LastSceneHero = 2;
            f.Manager.PlayButton();
            f.Game.Step();
            Assert.Equal(4, f.World.Scenes.ActiveIndex);
            // The fixture opens scene 3 as the roster, and play records that index for the map's
            // way back. LastSceneHero keeps the value set above.
            Assert.Equal(3, GameManager.LastSceneLevel);
            Assert.Equal(2, GameManager.LastSceneHero);
        }
    }

    [Fact]
    public void A_roster_opened_on_a_frozen_game_runs_again()
    {
        // Time is frozen before the widgets are created, so building and starting the roster is
        // what has to set the scale back to 1.
        using var f = new RosterFixture(before: t => t.World.Time.TimeScale = 0f);

        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_preview_plays_one_of_the_three_skills_every_three_seconds_of_game_time()
    {
        // The last assertion needs at least two different skills among four picks, so its outcome
        // hangs on the seed given here.
        using var t = new GameTestWorld(seed: 5);
        var go = t.World.CreateObject("Preview");
        var played = new List<string>();
        var idle = new AnimationClip("Idle", 1f, loop: true);
        var controller = new AnimatorController(idle);
        // Each skill clip adds its name when posed at time 0, so one playing counts once. Next
        // leads back to Idle, from where the following trigger can start a clip again.
        foreach (var name in new[] { "Skill1", "Skill2", "Skill3" })
            controller.OnTrigger(name, new AnimationClip(name, 0.5f) { Next = "Idle" }.Pose((_, time) => { if (time == 0f) played.Add(name); }));
        var shop = go.AddComponent(new HeroShop());
        shop.Ani = go.AddComponent(new Animator { Controller = controller });

        // The first skill is due at 3 seconds: 2.9 is just short of it and the further 0.2 passes
        // it.
        t.StepSeconds(2.9f);
        Assert.Empty(played);
        t.StepSeconds(0.2f);
        Assert.Single(played);

        // Six seconds would be enough for two more skills, but with a time scale of 0 no game time
        // passes and the count stays at one.
        t.World.Time.TimeScale = 0f;
        t.StepSeconds(6f);
        Assert.Single(played);

        t.World.Time.TimeScale = 1f;
        // Game time goes from about 3.1 to 12.1 seconds, passing 6, 9 and 12, so three more skills
        // make four.
        t.StepSeconds(9f);
        Assert.Equal(4, played.Count);
        Assert.All(played, p => Assert.Contains(p, shop.skill));
        Assert.True(played.Distinct().Count() > 1);
    }
}
