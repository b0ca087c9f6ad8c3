/*
 * Plays the shipped roster scene from end to end with simulated keys, pointer and wheel. Open
 * registers the scenes, applies a test's setup, opens the roster and steps once; Tap and Click
 * then feed input and step the world so it is handled. Results are read from the static
 * HeroManager, HeroUI and GameManager, or from objects found by name. Prices and hero names come
 * from the shipped table, so the tests follow changes to that data.
 */
using System.Numerics;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Loading;
using Emberfist.Profile;
using Emberfist.Roster;

namespace Emberfist.Tests.Roster;

/// <summary>The real roster scene between empty stand-ins, played through its keys and the pointer.</summary>
public sealed class HeroSceneTests
{
    /// <summary>
    /// The before callback runs after the scenes are registered but before the roster opens, so
    /// profile values set there are already in place when the scene is built. The caller owns the
    /// returned world and disposes it.
    /// </summary>
    private static GameTestWorld Open(Action<GameTestWorld>? before = null)
    {
        var t = new GameTestWorld();
        // The list position of a definition is its scene index, so the real roster has to sit at
        // SceneIndex.Heroes with an empty scene at each other index.
        t.World.Scenes.Register([.. Enumerable.Range(0, 6).Select(i => i == SceneIndex.Heroes
            ? HeroScene.Definition(ShippedContent.Value)
            : new SceneDefinition("Scene" + i, _ => { }))]);
        before?.Invoke(t);
        t.World.Scenes.Open(SceneIndex.Heroes);
        t.Step();
        return t;
    }

    private static void Tap(GameTestWorld t, Key key)
    {
        t.World.Input.TapKey(key);
        t.Step();
    }

    /// <summary>
    /// Press and release get a step each, so the scene sees the pointer go down in one frame and up
    /// in a later one.
    /// </summary>
    private static void Click(GameTestWorld t, Vector2 at)
    {
        t.World.Input.PointerDown(at);
        t.Step();
        t.World.Input.PointerUp(at);
        t.Step();
    }

    /// <summary>
    /// Read anew from the static instance on each use, so it is meaningful only once Open has built
    /// the scene.
    /// </summary>
    private static HeroManager Roster => HeroManager.instance!;

    /// <summary>
    /// The pattern matches only when the toast object exists and is active; its first child carries
    /// the text. A missing or hidden toast reads as an empty string.
    /// </summary>
    private static string Toast(GameTestWorld t) => t.World.Find("NotificationBetween") is { ActiveSelf: true } toast
        ? toast.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text
        : "";

    [Fact]
    public void Opens_on_hero_zero_with_every_slot_labelled_and_the_table_heroes_unlocked_only_where_owned()
    {
        using var t = Open();
        var heroes = ShippedContent.Value.Data.Heroes.Hero;

        Assert.Equal(0, Roster.idHeroSelect);
        Assert.False(Roster.MutiButtonObject.ActiveSelf);
        Assert.Equal(25, Roster.ButtonFigureImage.Length);
        for (var s = 0; s < 25; s++)
        {
            // The table may be shorter than the 25 slots; the slots beyond it read Coming Soon.
            Assert.Equal(s < heroes.Length ? heroes[s].NameHero : "Coming Soon", Roster.NameFigureText[s].Text);
            Assert.Equal("Evelotion " + (s + 1), Roster.EvolutionFigureText[s].Text);
            Assert.Equal(s != 0, Roster.Nock[s].ActiveSelf);
        }
        Assert.Equal(RosterArt.CardSelect, Roster.ButtonFigureImage[0].Sprite!.Name);
        Assert.Equal("Brask-Tol", HeroUI.instance!.NameSkill[0].Text);
    }

    [Fact]
    public void Keys_browse_buy_and_activate_and_enter_on_the_active_hero_does_nothing()
    {
        using var t = Open(_ => GameManager.Coin = 100_000);
        var price = ShippedContent.Value.Data.Heroes.Hero[1].Price;

        // Hero 0 is owned and already active, so its button is hidden and Enter must neither buy
        // nor spend.
        Tap(t, Key.Enter);
        Assert.Equal(1, GameManager.NumberHeroUnlock);
        Assert.Equal(100_000, GameManager.Coin);

        Tap(t, Key.D);
        Assert.Equal(1, Roster.idHeroSelect);
        Assert.Equal("Buy", Roster.MutiButtonText.Text);

        Tap(t, Key.Enter);
        Assert.Equal(100_000 - price, GameManager.Coin);
        Assert.Equal("Active", Roster.MutiButtonText.Text);
        Assert.Equal(GameManager.Coin.ToString(), HeroUI.instance!.CoinText.Text);

        // The first Enter bought hero 1 and left the button on Active; this one activates it,
        // after which the button hides.
        Tap(t, Key.Enter);
        Assert.Equal(1, GameManager.HeroActive);
        Assert.False(Roster.MutiButtonObject.ActiveSelf);
    }

    [Fact]
    public void Short_of_coins_the_buy_key_shows_the_toast()
    {
        using var t = Open();
        // The arrow moves to hero 1, whose shipped price has to be above the 200 coins of a new
        // profile for the refusal to happen.
        Tap(t, Key.Right);

        Tap(t, Key.Enter);

        Assert.Equal("You are not enough coin", Toast(t));
        Assert.Equal(200, GameManager.Coin);
    }

    [Fact]
    public void Every_slot_card_can_be_brought_on_screen_and_tapped()
    {
        using var t = Open();
        var last = Roster.ButtonFigureImage[24];
        // The last card has to begin beyond the 1280 px right edge, otherwise the scrolling below
        // would prove nothing.
        Assert.True(last.Center.X > 1280);

        for (var i = 0; i < 30; i++)
        {
            t.World.Input.AddWheel(-1f);
            t.Step();
        }
        // The row gets thirty more steps to come to rest before positions are read from it.
        t.Step(30);
        // Limits the left edge so that the whole card is on screen, not just its centre.
        Assert.InRange(last.TopLeft.X, 0f, 1280f - last.ScaledSize.X);

        Click(t, last.Center);
        Assert.Equal("Coming Soon", Toast(t));

        // Back to the start with the page arrow, then a tap on a card selects its hero.
        var pageLeft = t.World.Find("PageLeft")!.GetComponent<Image>()!;
        for (var i = 0; i < 8; i++) Click(t, pageLeft.Center);
        t.Step(30);
        Click(t, Roster.ButtonFigureImage[2].Center);
        Assert.Equal(2, Roster.idHeroSelect);
    }

    [Fact]
    public void Dragging_across_the_cards_slides_the_row_without_choosing_a_hero()
    {
        using var t = Open();
        var card = Roster.ButtonFigureImage[3];
        var before = card.Center.X;

        t.World.Input.PointerDown(card.Center);
        t.Step();
        for (var i = 1; i <= 10; i++)
        {
            // The target is taken from the card's current centre, so the pointer keeps leading by
            // 30 px as the row follows. Ten moves come to about 300 px, and the check below asks
            // for more than 200.
            t.World.Input.PointerMove(card.Center - new Vector2(30, 0));
            t.Step();
        }
        // The pointer is released over the same card it pressed, which would be a tap had the row
        // not been dragged.
        t.World.Input.PointerUp(card.Center);
        t.Step();

        Assert.True(card.Center.X < before - 200);
        Assert.Equal(0, Roster.idHeroSelect);
    }

    [Fact]
    public void The_preview_strikes_a_skill_pose_after_three_seconds()
    {
        using var t = Open();
        var figure = Roster.Varnok[0].GetComponent<HeroPreview>()!.Figure;
        Assert.StartsWith("hero0.idle", figure.Sprite!.Name);

        // Just past the preview's three-second interval, so the first skill pose is on show.
        t.StepSeconds(3.1f);

        Assert.Matches("^hero0\\.cast[234]$", figure.Sprite!.Name);
    }

    [Fact]
    public void Escape_returns_through_the_overlay_to_the_scene_that_opened_the_roster()
    {
        using var t = Open(_ => GameManager.LastSceneHero = 2);

        Tap(t, Key.Escape);
        // One step after the key only the loading overlay is up; the scene change is checked after
        // three more seconds.
        Assert.True(LoadScene.instance!.Load.ActiveSelf);
        t.StepSeconds(3f);

        Assert.Equal(2, t.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void P_opens_the_level_map()
    {
        using var t = Open();

        Tap(t, Key.P);
        t.StepSeconds(3f);

        Assert.Equal(SceneIndex.Map, t.World.Scenes.ActiveIndex);
        Assert.Equal(SceneIndex.Heroes, GameManager.LastSceneLevel);
    }

    [Fact]
    public void A_new_text_size_lays_the_cards_out_again_at_once_with_the_chosen_card_in_view()
    {
        // The real font and the controls are set up before the scene opens, so the cards are first
        // laid out with true text widths and at normal size.
        using var t = Open(w =>
        {
            w.World.UI.Font = ShippedContent.Value.Font;
            Emberfist.Controls.GameControls.Ensure(w.World);
        });
        Tap(t, Key.D);
        Tap(t, Key.D);
        // Lets the row settle on hero 2 before the plain card width is taken.
        t.Step(30);
        var faces = Roster.ButtonFigureImage;
        var plain = faces[0].ScaledSize.X;

        // The argument is a setting and not a factor: 2 stands for the 150 % named in the message
        // below.
        Emberfist.Controls.GameControls.instance!.SetTextScale(2);
        // A single step is given on purpose, since the new layout has to be there at once and not
        // slide in.
        t.Step();

        var wide = faces[0].ScaledSize.X;
        Assert.True(wide > plain, $"cards {plain} px wide at 100 %, {wide} px at 150 %");
        for (var s = 0; s < faces.Length; s++)
        {
            // Side by side without overlapping, each label as wide as its card allows.
            if (s > 0) Assert.True(faces[s].Center.X - faces[s - 1].Center.X >= wide, $"cards {s - 1} and {s} overlap");
            foreach (var label in new[] { Roster.NameFigureText[s], Roster.EvolutionFigureText[s] })
                Assert.Equal(wide - 10f, label.ScaledSize.X, 0.01f);
        }
        var chosen = faces[Roster.idHeroSelect];
        // Half a card width is kept free at both ends, so the chosen card is wholly in view.
        Assert.InRange(chosen.Center.X, wide / 2f, Screen.Width - wide / 2f);
        // Card 0 gets a two-digit number in place of its 1, so the layout check also measures a
        // longer label there.
        Roster.EvolutionFigureText[0].Text = "Evelotion 25";
        Assert.Empty(Emberfist.Tests.Kit.ScreenLayout.LabelFaults(t.World));
    }
}
