/*
 * Asks the physics world whether the layers of two kinds of battle object are set to meet, without
 * playing out a collision. Each case opens a real battle, and LayerOf turns a short name into the
 * layer of the live hero, a live boss or a freshly spawned template. The layers are read from
 * actual colliders, so a template put on the wrong layer fails here too.
 */
using System.Numerics;
using Emberfist.Battle.Hero;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Profile;

namespace Emberfist.Tests.Battle;

/// <summary>Every contact a battle handler reacts to must still be looked for; same-side pairs must not be.</summary>
public class BattleLayersTests
{
    /// <summary>
    /// Static and lazy, so the content is fetched on first use and shared, although xUnit creates a
    /// new instance for each case.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => ShippedContent.Value);

    [Theory]
    [InlineData("hero", "item.coin", true)]
    [InlineData("hero", "item.hp", true)]
    [InlineData("hero", "item.ki", true)]
    [InlineData("hero", "item.hpki", true)]
    [InlineData("hero", "item.shield", true)]
    [InlineData("hero", "boss0.skill0", true)]
    [InlineData("hero", "boss1.skill1", true)]
    [InlineData("hero", "boss0.skill2", true)]
    [InlineData("boss", "hero.skill0", true)]
    [InlineData("boss", "hero.skill1", true)]
    [InlineData("boss", "hero.skill2", true)]
    [InlineData("boss", "hero.skill3", true)]
    [InlineData("boss", "hero.skill4", true)]
    [InlineData("hero.skill0", "boss0.skill0", true)]
    [InlineData("hero.skill0", "hero.skill0", false)]
    [InlineData("hero.skill1", "hero.skill4", false)]
    [InlineData("boss0.skill0", "boss1.skill1", false)]
    [InlineData("item.coin", "item.hp", false)]
    [InlineData("item.coin", "boss0.skill0", false)]
    [InlineData("item.coin", "hero.skill0", false)]
    [InlineData("boss", "item.coin", false)]
    [InlineData("hero", "hero.skill0", false)]
    [InlineData("boss", "boss0.skill0", false)]
    [InlineData("hero", "boss", false)]
    public void Battle_layers_meet_where_a_handler_listens(string a, string b, bool meet)
    {
        using var t = new GameTestWorld(3);
        GameScenes.Register(t.World, Content.Value);
        // LevelSelect is static and keeps its value between tests, so it is set before the scene
        // opens.
        GameManager.LevelSelect = 0;
        t.World.Scenes.Open(SceneIndex.Battle);
        // Gives the hero and the first boss time to appear. LayerOf looks both up without a null
        // check and would throw if either were missing.
        t.StepSeconds(3);

        var la = LayerOf(t, a);
        var lb = LayerOf(t, b);

        Assert.Equal(meet, t.World.Physics.LayersMeet(la, lb));
    }

    /// <summary>
    /// Names other than hero and boss are catalog templates. They are spawned at (100, 100), away
    /// from the fight, and their collider may sit on a child object.
    /// </summary>
    private static int LayerOf(GameTestWorld t, string what) => what switch
    {
        "hero" => PlayerController.instance!.VarnokLive!.GetComponent<Collider2D>()!.Layer,
        "boss" => t.World.FindComponent<Emberfist.Battle.Boss.Boss>()!.GetComponent<Collider2D>()!.Layer,
        _ => t.World.Instantiate(Content.Value.Catalog.Template(what), new Vector3(100f, 100f, 0f))
            .GetComponentInChildren<Collider2D>()!.Layer,
    };
}
