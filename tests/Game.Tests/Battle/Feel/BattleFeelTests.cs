/*
 * Checks that the impact layer, BattleFeel together with HudFeel, changes only the picture of a
 * fight, and that this picture and the settings behind it behave. PlayRecorded plays a seeded bot
 * battle and keeps one Snapshot line per frame; a run with the layer and one without it must give
 * equal lines. The other battle tests open a fight, call the layer or the fight's own methods
 * directly, step the world, and read the draw list, texts or layer state. Opening the battle scene
 * fills static instances such as GameUI.instance, so they are read only after it. The draw rate
 * tests reuse OpenBotBattle and Snapshot.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Feel;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Profile;
using BossFighter = Emberfist.Battle.Boss.Boss;

namespace Emberfist.Tests.Battle.Feel;

/// <summary>The impact layer changes what is drawn and nothing the fight decides.</summary>
public class BattleFeelTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test case; the content is
    /// first fetched when a test reads it.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => ShippedContent.Value);

    /// <summary>
    /// Snapshot writes an entry for each of these in this order, even when none is in the world, so
    /// lines of two runs stay aligned. Objects with a tag outside the list are not compared.
    /// </summary>
    private static readonly string[] Tags =
    [
        "SkillSingleHero", "SkillLaserHero", "SkillTargetHero", "SkillSingleTargetHero",
        "SkillSingleBoss", "SkillLaserBoss", "Coin", "HP", "KI", "HP&KI", "Shield",
    ];

    /// <summary>
    /// NotBuilt keeps the layer out of the world; SwitchedOff builds it with both profile switches
    /// at 0, which must leave the fight just as untouched.
    /// </summary>
    public enum Layer { NotBuilt, On, SwitchedOff }

    /// <summary>Every logic value of a bot battle, one line per frame, with the layer as asked.</summary>
    private static (List<string> Frames, int NextRandom, bool Won) PlayRecorded(Layer layer, int seed)
    {
        using var t = new GameTestWorld(seed);
        if (layer == Layer.SwitchedOff)
        {
            // Written before the scene opens, so the battle runs with the switches off from its
            // first frame.
            t.Store.SetInt(ProfileKeys.ScreenShake, 0);
            t.Store.SetInt(ProfileKeys.Flashes, 0);
        }
        // Has to come before the scene opens; the two assertions after opening prove that neither
        // part of the layer was built.
        if (layer == Layer.NotBuilt) BattleFeel.LeaveOut(t.World);
        OpenBotBattle(t, seed);
        Assert.Equal(layer != Layer.NotBuilt, BattleFeel.Of(t.World) != null);
        Assert.Equal(layer != Layer.NotBuilt, t.World.FindComponent<HudFeel>() != null);

        var ui = GameUI.instance!;
        var frames = new List<string>(4000);
        var list = new DrawList();
        // Stops at a win, a loss or 5400 frames, which is 90 seconds at 60 steps a second, so a
        // stalled fight cannot hang the test.
        for (var f = 0; f < 60 * 90 && !ui.Win.ActiveSelf && !ui.Lose.ActiveSelf; f++)
        {
            t.Step();
            // The layer draws every frame too, as on screen.
            t.World.BuildDrawList(list);
            // Taken after the draw list is built, so a change that drawing made to the fight's
            // state would show in this frame's line.
            frames.Add(Snapshot(t.World));
        }
        // Thirty frames past the end compare what follows the win or loss panel as well.
        for (var f = 0; f < 30; f++)
        {
            t.Step();
            t.World.BuildDrawList(list);
            frames.Add(Snapshot(t.World));
        }
        // One more number is drawn from the world's generator: if the layer had taken numbers from
        // it without changing a snapshot, the two runs would almost surely differ here.
        return (frames, t.World.Random.Range(0, int.MaxValue), ui.Win.ActiveSelf);
    }

    /// <summary>The first level's battle, fought by the bot through the player's inputs.</summary>
    internal static void OpenBotBattle(GameTestWorld t, int seed)
    {
        // The setup comes before the scene opens, since the battle is built from it. The same seed
        // goes to the world and to the bot in both callers, which makes a run repeatable.
        BotBattle.Prepare(new BotSetup(Level: 0, Owned: [0, 1], Active: 0, Seed: seed, Beans: 2));
        BattleBot.Autoplay = true;
        try
        {
            GameScenes.Register(t.World, Content.Value);
            t.World.Scenes.Open(SceneIndex.Battle);
        }
        finally
        {
            // The flag is static and needed only while the scene opens. Clearing it in a finally
            // block keeps a failed opening from handing the bot to the next test.
            BattleBot.Autoplay = false;
        }
    }

    /// <summary>Every logic value of the battle that a frame leaves, as one line.</summary>
    internal static string Snapshot(World world)
    {
        // Each value is followed by a bar. The invariant culture keeps the text the same on every
        // machine, floats print with enough digits to tell two values apart, and a null value
        // leaves an empty field so that later ones keep their place.
        var s = new StringBuilder(512);
        void V(object? v) => s.Append(Convert.ToString(v, CultureInfo.InvariantCulture)).Append('|');
        V(world.Time.FrameCount); V(world.Time.Time); V(world.Time.TimeScale);
        var player = PlayerController.instance!;
        V(player.isLive); V(player.OrderHeroActive); V(player.OrvathUpgrade); V(player.PossitionVarnokLive);
        // A missing or dead hero adds no fields, so the line gets shorter. Runs in which he falls
        // on different frames therefore differ at once.
        if (player.varnok is { IsAlive: true } hero)
        {
            V(hero.Transform.Position); V(hero.target); V(hero.isRun); V(hero.isSkillDone); V(hero.checkShield);
            V(hero.Ani.CurrentState); V(hero.Ani.StateTime); V(hero.Power);
        }
        var ui = GameUI.instance!;
        V(ui.HP); V(ui.HPLive); V(ui.KI); V(ui.KILive); V(ui.ContentHP.FillAmount); V(ui.ContentKI.FillAmount);
        V(ui.Win.ActiveSelf); V(ui.Lose.ActiveSelf); V(string.Join(',', ui.StatusSkillButton));
        var director = BossController.instance!;
        V(director.CouterWaweCreate); V(director.CouterBossCreate); V(director.CouterBossDie); V(director.PossitionBoss);
        // Bosses are written in the order of the director's children, so that order is compared
        // too; children that are not fighters are passed over.
        for (var i = 0; i < director.Transform.ChildCount; i++)
        {
            if (director.Transform.GetChild(i).GameObject.GetComponent<BossFighter>() is not { } b) continue;
            V(b.Transform.Position); V(b.target); V(b.HPLive); V(b.HP); V(b.isLive); V(b.isRun); V(b.isSkillDone);
            V(b.Ani.CurrentState); V(b.Ani.StateTime); V(b.ContentHP.FillAmount);
            V(b.AttackHandleLeft.ActiveSelf); V(b.AttackHandleRight.ActiveSelf);
        }
        // Tagged objects are reduced to a count and a sum of positions: two shots at x = 1 and x =
        // 3 give 2 and 4. A moved, missing or extra shot changes the line without each one being
        // listed.
        var counts = new Dictionary<string, (int N, Vector3 Sum)>();
        foreach (var root in world.Roots) Tally(root, counts);
        foreach (var tag in Tags)
        {
            // A tag that was not met yields a count of 0 and a zero sum.
            var (n, sum) = counts.GetValueOrDefault(tag);
            V(tag); V(n); V(sum);
        }
        V(GameManager.Coin); V(GameManager.Bean); V(GameManager.Gem);
        return s.ToString();
    }

    /// <summary>
    /// Walks the tree depth first and adds to the shared dictionary. A destroyed object is left out
    /// with its whole subtree, while an inactive one still counts.
    /// </summary>
    private static void Tally(GameObject go, Dictionary<string, (int N, Vector3 Sum)> counts)
    {
        if (go.IsDestroyed) return;
        if (Array.IndexOf(Tags, go.Tag) >= 0)
        {
            var (n, sum) = counts.GetValueOrDefault(go.Tag);
            counts[go.Tag] = (n + 1, sum + go.Transform.Position);
        }
        foreach (var child in go.Transform.Children) Tally(child.GameObject, counts);
    }

    /// <summary>
    /// Each case plays the seed twice, the baseline with the layer left out, and asks for equality
    /// of every line, of the next random number and of the outcome.
    /// </summary>
    [Theory]
    [InlineData(Layer.On, 11)]
    [InlineData(Layer.SwitchedOff, 11)]
    [InlineData(Layer.On, 4)]
    public void A_seeded_battle_plays_frame_for_frame_the_same_with_the_layer_as_without_it(Layer layer, int seed)
    {
        var without = PlayRecorded(Layer.NotBuilt, seed);
        var with = PlayRecorded(layer, seed);

        // More than 600 frames is over ten seconds of fight; a battle that ended at once would
        // make the comparison prove little.
        Assert.True(without.Frames.Count > 600, "the battle should last a while");
        // Lines are compared before the counts, so a failure names the first frame that went apart
        // and shows both states instead of only two lengths.
        for (var i = 0; i < Math.Min(without.Frames.Count, with.Frames.Count); i++)
            if (without.Frames[i] != with.Frames[i])
                Assert.Fail($"frame {i + 1} differs:\nwithout: {without.Frames[i]}\nwith:    {with.Frames[i]}");
        Assert.Equal(without.Frames.Count, with.Frames.Count);
        Assert.Equal(without.NextRandom, with.NextRandom);
        Assert.Equal(without.Won, with.Won);
    }

    /// <summary>
    /// Opens the first level without the bot, so nothing plays for the hero and a test decides what
    /// hits. A hero other than 0 needs the prepared profile before the scene opens. The caller owns
    /// the returned world and disposes it.
    /// </summary>
    private static GameTestWorld OpenBattle(int seed = 3, int hero = 0)
    {
        var t = new GameTestWorld(seed);
        GameScenes.Register(t.World, Content.Value);
        if (hero != 0) BotBattle.Prepare(new BotSetup(Level: 0, Owned: [0, hero], Active: hero, Seed: seed, Beans: 2));
        GameManager.LevelSelect = 0;
        t.World.Scenes.Open(SceneIndex.Battle);
        // 150 frames of 1/60 second bring the fight far enough for the tests to find both a hero
        // and a boss.
        t.StepSeconds(2.5f);
        return t;
    }

    /// <summary>
    /// Works only once a boss has been spawned, so call it after OpenBattle; with none in the world
    /// it throws.
    /// </summary>
    private static BossFighter FirstBoss(GameTestWorld t)
    {
        var boss = t.World.FindComponent<BossFighter>()!;
        // Enough HP to take every hit of the test standing.
        boss.HP = boss.HPLive = 100_000;
        return boss;
    }

    /// <summary>Screen rectangles of the damage numbers live under one fighter, measured with the game's own font.</summary>
    private static List<(string Text, Vector2 Min, Vector2 Max)> Rects(GameObject fighter, Camera camera)
    {
        var font = Content.Value.Font!;
        var texts = new List<WorldText>();
        fighter.GetComponentsInChildren(texts);
        var rects = new List<(string, Vector2, Vector2)>();
        foreach (var w in texts)
        {
            // Numbers that are destroyed, empty or fully transparent cannot be seen, so they
            // neither overlap nor count as shown.
            if (w.GameObject.IsDestroyed || w.GameObject.IsDestroying || w.Text.Length == 0 || w.Color.A == 0) continue;
            // World height becomes pixels through the scale and the camera: a height of 0.5 at
            // scale 1 and 100 pixels per unit gives 50. The absolute value keeps the size positive
            // under a mirrored parent.
            var px = w.Height * MathF.Abs(w.Transform.LossyScale.Y) * camera.PixelsPerUnit;
            var size = font.Measure(w.Text, px);
            var centre = camera.WorldToScreen(w.Transform.Position);
            rects.Add((w.Text, centre - size * 0.5f, centre + size * 0.5f));
        }
        return rects;
    }

    /// <summary>
    /// Tests each pair once. Fewer than two rectangles pass without any check, which is why callers
    /// also demand that several numbers were up together.
    /// </summary>
    private static void AssertApart(List<(string Text, Vector2 Min, Vector2 Max)> rects, int frame)
    {
        for (var a = 0; a < rects.Count; a++)
            for (var b = a + 1; b < rects.Count; b++)
            {
                var (ta, amin, amax) = rects[a];
                var (tb, bmin, bmax) = rects[b];
                // Two boxes overlap only if their ranges cross on both axes. The comparisons are
                // strict, so spans of 10 to 30 and 30 to 50 merely touch and pass.
                var overlap = amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y;
                Assert.False(overlap, $"frame {frame}: '{ta}' at {amin}-{amax} overlaps '{tb}' at {bmin}-{bmax}");
            }
    }

    /// <summary>
    /// The first value is the number of frames stepped after each hit. The case with 3 doubles each
    /// hit, so its ten entries make 20 hits in 30 frames.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 7, 19, 7, 7 })]
    [InlineData(2, new[] { 3, 12000, 5, 250, 9, 7 })]
    [InlineData(3, new[] { 21, 21, 21, 21, 21, 21, 21, 21, 21, 21 })]
    [InlineData(6, new[] { 1, 22, 333, 4444, 55555, 6 })]
    public void Damage_numbers_of_quick_hits_on_one_boss_never_overlap_and_each_reads_its_hit(int framesApart, int[] damages)
    {
        using var t = OpenBattle();
        var boss = FirstBoss(t);
        var camera = t.World.MainCamera!;
        var shown = new List<string>();
        var frame = 0;
        var most = 0;
        foreach (var d in damages)
        {
            boss.ShowDamageTake(d);
            // Two hits in one frame as well: a beam and a shot landing together.
            if (framesApart == 3) boss.ShowDamageTake(d);
            for (var i = 0; i < framesApart; i++)
            {
                t.Step();
                var rects = Rects(boss.GameObject, camera);
                AssertApart(rects, ++frame);
                // The peak count and the texts are gathered on each frame because a number may be
                // gone again before the last hit lands.
                most = Math.Max(most, rects.Count);
                foreach (var r in rects) if (!shown.Contains(r.Text)) shown.Add(r.Text);
            }
        }
        // A further second without hits covers the rise and fade of the last numbers, when they
        // could still drift into each other.
        for (var i = 0; i < 60; i++)
        {
            t.Step();
            AssertApart(Rects(boss.GameObject, camera), ++frame);
        }
        // The text must be the plain digits of the damage, 12000 as "12000"; repeated damages are
        // looked up once.
        foreach (var d in damages.Distinct()) Assert.Contains(d.ToString(CultureInfo.InvariantCulture), shown);
        // Every list here has at least four hits, so three numbers must have been visible at once.
        // Otherwise the overlap check could pass on single numbers.
        Assert.True(most >= Math.Min(3, damages.Length), "quick hits keep several numbers up at once");
    }

    [Fact]
    public void Damage_numbers_on_a_boss_start_above_its_hp_bar_and_never_cross_it()
    {
        using var t = OpenBattle();
        var boss = FirstBoss(t);
        var camera = t.World.MainCamera!;
        var bar = boss.Transform.Find("HPBar")!;
        var back = bar.GameObject.GetComponent<SpriteRenderer>()!;
        // Screen y runs down: the bar's top edge is its smallest y.
        var barTop = camera.WorldToScreen(bar.Position + new Vector3(0f, back.Sprite!.WorldSize.Y / 2f, 0f)).Y;
        // Counts the rectangles checked, so that the test cannot pass because no number was
        // visible.
        var seen = 0;
        foreach (var d in new[] { 12, 40000, 7, 7, 7, 950, 3, 3 })
        {
            boss.ShowDamageTake(d);
            for (var f = 0; f < 4; f++)
            {
                t.Step();
                foreach (var (text, _, max) in Rects(boss.GameObject, camera))
                {
                    seen++;
                    // The larger y is the number's lower edge on screen; half a pixel is allowed
                    // for rounding.
                    Assert.True(max.Y <= barTop + 0.5f, $"'{text}' reaches down to {max.Y}, the bar's top is at {barTop}");
                }
            }
        }
        Assert.True(seen > 20);
    }

    [Fact]
    public void Numbers_of_hits_on_the_hero_spread_the_same_way_and_a_big_hit_gets_the_larger_figure()
    {
        using var t = OpenBattle();
        var feel = BattleFeel.Of(t.World)!;
        var hero = PlayerController.instance!.varnok!;
        var camera = t.World.MainCamera!;
        var max = GameUI.instance!.HP;
        var most = 0;
        for (var i = 0; i < 6; i++)
        {
            // The hits are 4, 5, 6, a fifth of full HP, 8 and 9, two frames apart. They go
            // straight to the layer rather than through a shot, so the figures are known exactly.
            feel.HeroHit(hero, "SkillSingleBoss", i == 3 ? max / 5 : 4 + i, hero.Transform.Position + Vector3.UnitY, bigShot: false);
            t.Step(2);
            var rects = Rects(hero.GameObject, camera);
            AssertApart(rects, i);
            Assert.Contains(rects, r => r.Text == (i == 3 ? max / 5 : 4 + i).ToString(CultureInfo.InvariantCulture));
            most = Math.Max(most, rects.Count);
        }
        Assert.True(most >= 4, "quick hits keep several numbers up at once");
        var texts = new List<WorldText>();
        hero.GameObject.GetComponentsInChildren(texts);
        // Both heights must be present: the fourth hit has to use the larger constant and at least
        // one small hit the ordinary one.
        Assert.Contains(texts, w => w.Height == DamageNumbers.CritHeight);
        Assert.Contains(texts, w => w.Height == DamageNumbers.Height);
        // Even the big hit must leave the game's time scale alone, as a changed scale would change
        // the fight.
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Fact]
    public void A_hit_lights_the_frame_the_fighter_shows_as_its_silhouette_from_the_same_sprite()
    {
        using var t = OpenBattle();
        var feel = BattleFeel.Of(t.World)!;
        var boss = FirstBoss(t);
        var list = new DrawList();
        // One list serves all three builds, so each build has to start it afresh; a silhouette
        // left from the second would fail the last check.
        t.World.BuildDrawList(list);
        Assert.DoesNotContain(list.Items.ToArray(), c => c.Silhouette);

        feel.BossHit(boss, "SkillSingleHero", 5, boss.Transform.Position);
        t.Step();
        t.World.BuildDrawList(list);

        var items = list.Items.ToArray();
        var lit = Assert.Single(items, c => c.Silhouette);
        // Drawn over the body with the body's own sprite, so no picture is made for the flash.
        var body = Assert.Single(items, c => !c.Silhouette && ReferenceEquals(c.Sprite, lit.Sprite));
        Assert.True(Array.IndexOf(items, body) < Array.IndexOf(items, lit));
        // Place, size, pivot and mirroring must all match, or the flash would stand out beside the
        // body instead of covering it.
        Assert.Equal((body.Position, body.Size, body.Pivot, body.FlipX), (lit.Position, lit.Size, lit.Pivot, lit.FlipX));

        // 18 frames later the flash must be over.
        t.StepSeconds(0.3f);
        t.World.BuildDrawList(list);
        Assert.DoesNotContain(list.Items.ToArray(), c => c.Silhouette);
    }

    [Fact]
    public void A_heavy_hit_holds_the_drawn_picture_a_few_frames_while_game_time_runs_on()
    {
        using var t = OpenBattle();
        var feel = BattleFeel.Of(t.World)!;
        var boss = FirstBoss(t);
        var bodyBefore = boss.Transform.Position;
        var list = new DrawList();
        t.World.BuildDrawList(list);

        feel.BossHit(boss, "SkillLaserHero", 10, boss.Transform.Position);
        // Read after the hit and before any step: this is the frame at which the picture has to
        // freeze.
        var hitFrame = t.World.Time.FrameCount;
        var timeBefore = t.World.Time.Time;
        t.Step(3);
        t.World.BuildDrawList(list);

        // The shown frame stands still while the frame count and the game clock both move on by
        // three steps.
        Assert.Equal(hitFrame, feel.ShownFrame);
        Assert.Equal(hitFrame + 3, t.World.Time.FrameCount);
        Assert.Equal(timeBefore + 3 * GameTime.FixedStep, t.World.Time.Time, 6);
        Assert.Equal(1f, t.World.Time.TimeScale);
        // The recoil is the picture's: the body and its collider stay where the fight put them.
        var picture = boss.GameObject.GetComponentInChildren<FighterPicture>()!;
        Assert.NotEqual(Vector3.Zero, picture.Transform.LocalPosition);
        // The tolerance leaves room for the boss's own walking during three frames, which is not
        // recoil.
        Assert.Equal(bodyBefore.X, boss.Transform.Position.X, 0.2f);

        t.Step(20);
        Assert.Equal(t.World.Time.FrameCount, feel.ShownFrame);
        Assert.Equal(Vector3.Zero, picture.Transform.LocalPosition);
    }

    /// <summary>
    /// Holding for 8 frames leaves the picture 8 behind. At the catch-up rate noted below it gains
    /// 1.5 frames per step, so it is level in the sixth step, inside the 8 allowed; from 4 behind
    /// it takes three.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    public void Once_a_hold_ends_the_drawn_picture_catches_up_and_never_falls_behind_again(int frames)
    {
        using var t = OpenBattle();
        var feel = BattleFeel.Of(t.World)!;
        feel.Hold(frames);
        var heldAt = feel.ShownFrame;
        t.Step(frames);
        Assert.Equal(heldAt, feel.ShownFrame);

        // Catching up at 2.5 frames a frame takes under a frame per held frame; from then on it is the live one.
        t.Step(frames);
        // Four seconds of frames, each compared, would reveal a lag that comes back after the
        // catch-up.
        for (var f = 0; f < 240; f++)
        {
            Assert.Equal(t.World.Time.FrameCount, feel.ShownFrame);
            t.Step();
        }
    }

    [Fact]
    public void Coins_fly_to_the_counter_for_a_pickup_that_pays_and_never_for_a_boss_that_pays_nothing()
    {
        using var t = OpenBattle();
        var feel = BattleFeel.Of(t.World)!;
        var boss = FirstBoss(t);
        // The coin total is static and may carry over from another test, so later checks are
        // relative to this value.
        var coins = GameManager.Coin;

        boss.ShowDamageTake(boss.HPLive);
        for (var f = 0; f < 60; f++)
        {
            t.Step();
            Assert.Empty(feel.Coins);
            Assert.Equal(0f, feel.CounterPulse);
        }
        Assert.Equal(coins, GameManager.Coin);

        var hero = PlayerController.instance!.varnok!;
        // The coin appears one unit above the hero, close enough to be picked up within the next
        // two steps.
        t.World.Instantiate(Content.Value.Catalog.Template("item.coin"), hero.Transform.Position + new Vector3(0f, 1f, 0f));
        t.Step(2);
        Assert.Equal(coins + 100, GameManager.Coin);
        Assert.NotEmpty(feel.Coins);
        // By then the flying coins have arrived and must be gone from the list.
        t.StepSeconds(1.5f);
        Assert.Empty(feel.Coins);
    }

    [Fact]
    public void After_the_hero_falls_the_skill_buttons_stay_dimmed_with_their_costs()
    {
        using var t = OpenBattle();
        var hud = t.World.FindComponent<HudFeel>()!;
        var ui = GameUI.instance!;
        t.Step();
        // Status 1 marks a slot that can be used. Which slots those are is noted while the hero
        // lives, since they are the ones that must dim.
        var usable = Enumerable.Range(0, 5).Where(i => ui.StatusSkillButton[i] == 1).ToList();
        var costs = usable.Select(i => hud.Skills[i].Cost.Text).ToList();

        // Ten more damage than the HP left is certain to bring him down.
        ui.UpdateHP(ui.HPLive + 10);
        // The look is checked on each of 150 frames, so a button that flickers back to normal for
        // one frame fails too.
        for (var f = 0; f < 150; f++)
        {
            t.Step();
            foreach (var i in usable)
            {
                Assert.Equal(HudFeel.State.Busy, hud.Look(i));
                Assert.NotEqual(Color.White, hud.Skills[i].Icon.Color);
            }
        }
        Assert.True(ui.Lose.ActiveSelf);
        Assert.Equal(costs, usable.Select(i => hud.Skills[i].Cost.Text).ToList());
    }

    [Fact]
    public void A_button_just_cast_shows_no_ready_ring_and_a_locked_one_says_what_opens_it()
    {
        // The second hero has two skills: three buttons locked.
        using var t = OpenBattle(hero: 1);
        var hud = t.World.FindComponent<HudFeel>()!;
        var ui = GameUI.instance!;
        var hero = PlayerController.instance!.varnok!;
        // Short of KI first, so the button lights up as it becomes ready.
        ui.KILive = hero.ManaCost(0);
        t.Step();
        // Full KI after a step with too little makes the button change from short to ready, which
        // is the moment the ring lights.
        ui.KILive = ui.KI;
        t.Step();
        Assert.Equal(HudFeel.State.Ready, hud.Look(0));
        Assert.True(hud.Skills[0].Ring.Color.A > 0);

        // An unfinished skill is how the fight marks a cast in progress; the ring must go out on
        // the next step although KI is still full.
        hero.isSkillDone = false;
        t.Step();
        Assert.Equal(HudFeel.State.Busy, hud.Look(0));
        Assert.Equal(0, hud.Skills[0].Ring.Color.A);

        for (var i = 0; i < 5; i++)
            Assert.Equal(ui.StatusSkillButton[i] == 0 ? HudFeel.OpensText(i) : "", hud.Skills[i].Opens.Text);
        // Without at least one locked slot the loop above would have compared only empty texts.
        Assert.Contains(ui.StatusSkillButton, s => s == 0);
        Assert.Equal("4-skill\nhero", HudFeel.OpensText(3));
    }

    /// <summary>
    /// The last case is the one that tells muting from volume: 0.4 is stored, yet nothing may be
    /// heard while the window is away.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, 0.4f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0.4f, true, 0f)]
    public void The_battles_own_voices_follow_the_effects_volume_its_mute_and_quiet_in_background(float volume, bool away, float heard)
    {
        using var t = new GameTestWorld(3);
        // Volume and background mute are set before the audio manager and the battle exist, so
        // both start from them.
        t.Store.SetFloat(ProfileKeys.ValueSound, volume);
        Emberfist.Controls.GameControls.Ensure(t.World).SetMuteUnfocused(true);
        var audio = t.AddAudioManager();
        t.Step(2);
        GameScenes.Register(t.World, Content.Value);
        GameManager.LevelSelect = 0;
        t.World.Scenes.Open(SceneIndex.Battle);
        t.Step(2);
        var voices = new List<AudioSource>();
        BattleFeel.Of(t.World)!.GameObject.GetComponentsInChildren(voices);
        Assert.Equal(2, voices.Count);

        t.World.Window.IsFocused = !away;
        t.Step(2);
        Assert.All(voices, v => Assert.Equal(heard, v.Volume, 3));
        // An ordinary effect source must give the same loudness, so the battle's own voices cannot
        // drift from the shared rule.
        Assert.Equal(heard, audio.Sound[0].Volume, 3);

        // Back in focus the voices must return to the stored volume; muting must not overwrite it.
        t.World.Window.IsFocused = true;
        t.Step(2);
        Assert.All(voices, v => Assert.Equal(volume, v.Volume, 3));
    }

    [Fact]
    public void Skill_buttons_read_ready_short_of_ki_and_busy_from_the_fight()
    {
        using var t = OpenBattle();
        var hud = t.World.FindComponent<HudFeel>()!;
        var ui = GameUI.instance!;
        var hero = PlayerController.instance!.varnok!;
        t.Step();
        Assert.Equal(HudFeel.State.Ready, hud.Look(0));
        for (var i = 0; i < 5; i++)
            if (ui.StatusSkillButton[i] == 0) Assert.Equal(HudFeel.State.Locked, hud.Look(i));
        Assert.Equal(hero.ManaCost(0).ToString(CultureInfo.InvariantCulture) + " KI", hud.Skills[0].Cost.Text);

        // A cost equal to the live KI is refused by the fight, so the button must not look ready either.
        ui.KILive = hero.ManaCost(2);
        t.Step();
        Assert.Equal(HudFeel.State.ShortOfKi, hud.Look(2));
        // Short of KI, the gauge still shows how much has been gathered.
        Assert.True(hud.Skills[2].Gauge.FillAmount > 0f);

        ui.KILive = ui.KI;
        // Clearing and setting the flag again proves that the button follows the fight on the next
        // step, in both directions.
        hero.isSkillDone = false;
        t.Step();
        Assert.Equal(HudFeel.State.Busy, hud.Look(0));
        hero.isSkillDone = true;
        t.Step();
        Assert.Equal(HudFeel.State.Ready, hud.Look(0));
    }
}

/// <summary>The two switches players need for comfort: saved in the profile, read by the battle.</summary>
public class FeelSwitchTests
{
    private static readonly Lazy<GameContent> Content = new(() => ShippedContent.Value);

    [Fact]
    public void Settings_switches_start_on_without_writing_and_flip_through_their_keys()
    {
        using var t = new GameTestWorld();
        // All six scene slots are filled, but only the home scene is real; the others are empty,
        // so the test loads nothing it does not use.
        var scenes = Enumerable.Range(0, 6).Select(i => i == SceneIndex.Home
            ? Emberfist.Home.HomeScene.Definition(Content.Value)
            : new Emberfist.Engine.SceneDefinition("Scene" + i, _ => { })).ToArray();
        t.World.Scenes.Register(scenes);
        t.World.Scenes.Open(SceneIndex.Home);
        t.Step(5);
        // The day's gift comes first on a fresh profile.
        t.World.Input.TapKey(Emberfist.Engine.Input.Key.Enter);
        t.Step(5);
        t.World.Input.TapKey(Emberfist.Engine.Input.Key.Escape);
        t.Step(5);
        t.World.Input.TapKey(Emberfist.Engine.Input.Key.S);
        t.Step(5);
        Assert.True(t.World.Find("Setting")!.ActiveInHierarchy);
        var shake = t.World.Find("ScreenShake")!.GetComponent<Emberfist.Home.SettingSwitch>()!;
        Assert.True(shake.On);
        // Showing a switch as on must not write it: the missing key itself means on.
        Assert.False(t.Store.HasKey(ProfileKeys.ScreenShake));
        Assert.Equal("On", shake.State.Text);

        t.World.Input.TapKey(Emberfist.Engine.Input.Key.Digit1);
        t.Step();
        // The fallback is the opposite of the expected value, so 0 can only come from a stored
        // entry. The last check does the same with a fallback of 0 and an expected 1.
        Assert.Equal(0, t.Store.GetInt(ProfileKeys.ScreenShake, 1));
        Assert.Equal("Off", shake.State.Text);
        t.World.Input.TapKey(Emberfist.Engine.Input.Key.Digit2);
        t.Step();
        Assert.Equal(0, t.Store.GetInt(ProfileKeys.Flashes, 1));
        t.World.Input.TapKey(Emberfist.Engine.Input.Key.Digit1);
        t.Step();
        Assert.Equal(1, t.Store.GetInt(ProfileKeys.ScreenShake, 0));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_battle_shakes_and_flashes_only_as_the_profile_allows(bool shake, bool flashes)
    {
        using var t = new GameTestWorld(3);
        // Only an off switch is written; for on the key stays absent, so the default is tested as
        // well.
        if (!shake) t.Store.SetInt(ProfileKeys.ScreenShake, 0);
        if (!flashes) t.Store.SetInt(ProfileKeys.Flashes, 0);
        GameScenes.Register(t.World, Content.Value);
        GameManager.LevelSelect = 0;
        t.World.Scenes.Open(SceneIndex.Battle);
        t.StepSeconds(2.5f);
        var feel = BattleFeel.Of(t.World)!;
        var hero = PlayerController.instance!.varnok!;

        feel.HeroHit(hero, "SkillLaserBoss", 5, hero.Transform.Position, bigShot: false);
        t.Step(2);

        // Shake and flashes are compared separately in all four combinations, so one switch that
        // governed both would fail.
        Assert.Equal(shake, feel.ShakeOffset != Vector2.Zero);
        Assert.Equal(flashes, feel.RedEdge > 0f);
        // The hit-pause is not a flash: it holds the picture either way.
        Assert.True(feel.ShownFrame < t.World.Time.FrameCount);
    }
}

/// <summary>
/// Covers the two ends of a fight, where the picture may darken or slow down but the panels must
/// keep to game time.
/// </summary>
public class FeelEndingsTests
{
    private static readonly Lazy<GameContent> Content = new(() => ShippedContent.Value);

    [Fact]
    public void A_defeat_darkens_the_arena_and_a_revive_lifts_it_again()
    {
        using var t = new GameTestWorld(3);
        GameScenes.Register(t.World, Content.Value);
        GameManager.LevelSelect = 0;
        t.World.Scenes.Open(SceneIndex.Battle);
        t.StepSeconds(2.5f);
        var feel = BattleFeel.Of(t.World)!;
        var ui = GameUI.instance!;

        ui.UpdateHP(ui.HPLive + 10);
        t.StepSeconds(1.6f);
        Assert.True(ui.Lose.ActiveSelf);
        Assert.True(feel.Dusk > 0.3f);

        PlayerController.instance!.UseImmortal();
        t.StepSeconds(1f);
        // Compared with exact zero: a trace of darkness left after the revive is a failure.
        Assert.Equal(0f, feel.Dusk);
    }

    [Fact]
    public void The_last_boss_falls_in_a_slow_beat_of_the_picture_while_the_victory_panel_keeps_its_game_time()
    {
        using var t = new GameTestWorld(3);
        GameScenes.Register(t.World, Content.Value);
        GameManager.LevelSelect = 0;
        t.World.Scenes.Open(SceneIndex.Battle);
        t.StepSeconds(2.5f);
        var feel = BattleFeel.Of(t.World)!;
        var boss = t.World.FindComponent<BossFighter>()!;

        boss.ShowDamageTake(boss.HPLive);
        var killedAt = t.World.Time.Time;
        t.StepSeconds(1f);
        // Of the 60 frames stepped since the kill, the picture may have shown fewer than 40.
        Assert.True(feel.ShownFrame < t.World.Time.FrameCount - 20, "the picture runs behind in slow motion");
        Assert.False(GameUI.instance!.Win.ActiveSelf);

        // Waits at most one more second for the panel; if it never opens, the next assertion fails
        // instead of the loop running on.
        for (var i = 0; i < 60 && !GameUI.instance.Win.ActiveSelf; i++) t.Step();
        Assert.True(GameUI.instance.Win.ActiveSelf);
        // Both values are rounded to one decimal, so the panel must open about 1.45 to 1.55
        // seconds of game time after the kill, however slowly the picture runs.
        Assert.Equal(1.5, t.World.Time.Time - killedAt, 1);
    }
}
