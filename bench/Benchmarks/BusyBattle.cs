using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Profile;

namespace Emberfist.Benchmarks;

/// <summary>
/// A level-5 battle held busy: 4 bosses fighting, 5 pickups and a chosen number of live shots, half from each side,
/// piled in random spots behind their own side where only a stray boss bolt reaches them. Shots lost that way are
/// replaced, so the count holds for as long as the battle is stepped.
/// </summary>
public sealed class BusyBattle : IDisposable
{
    private readonly GameContent _content;
    private readonly List<GameObject> _shots = new();
    private readonly Random _place;

    /// <param name="before">Run on the fresh world before the battle opens (a recording tape, say).</param>
    public BusyBattle(GameContent content, int shots, int seed, Action<World>? before = null)
    {
        _content = content;
        _place = new Random(seed);
        World = new World(new WorldServices { Random = new SeededRandom(seed), Log = new MemoryLog(), Audio = new QuietAudioDevice() });
        GameScenes.Register(World, content);
        before?.Invoke(World);
        GameManager.LevelSelect = 4;
        World.Scenes.Open(SceneIndex.Battle);
        for (var i = 0; i < 30; i++) World.Step();

        var director = BossController.instance!;
        while (Count<Boss>() < 4)
        {
            var boss = World.Instantiate(director.Boss[Count<Boss>() % director.Boss.Length], new Vector3(6, -1, 0), 0, director.Transform);
            var b = boss.GetComponent<Boss>()!;
            b.HP = b.HPLive = 1_000_000;
            b.Power = 10;
        }
        for (var i = 0; i < shots; i++) _shots.Add(Shot(hero: i % 2 == 0));
        var items = ItemManager.instance!;
        for (var i = 0; i < 5; i++)
        {
            var item = World.Instantiate(items.Item[i], new Vector3(8, -3 + i * 1.5f, 0));
            var it = item.GetComponent<Item>()!;
            it.timeLife = 1e9f;
            it.movementSpeed = 0f;
        }
    }

    public World World { get; }

    public int Shots => _shots.Count;

    /// <summary>One frame, then the hero healed and lost shots replaced.</summary>
    public void Step()
    {
        World.Step();
        if (Battle.Hud.GameUI.instance is { } ui) ui.HPLive = ui.HP;
        for (var i = 0; i < _shots.Count; i++)
            if (_shots[i].IsDestroying || _shots[i].IsDestroyed) _shots[i] = Shot(_shots[i].GetComponent<SkillSingleHero>() != null);
    }

    public int Count<T>() where T : class
    {
        var n = 0;
        foreach (var root in World.Roots) n += CountIn<T>(root);
        return n;
    }

    public void Dispose() => World.Dispose();

    private GameObject Shot(bool hero)
    {
        var at = new Vector3(
            hero ? -9.5f + _place.NextSingle() * 2.5f : 7.5f + _place.NextSingle() * 2.5f,
            -4f + _place.NextSingle() * 8f,
            0f);
        var shot = World.Instantiate(_content.Catalog.Template(hero ? "hero.skill0" : "boss0.skill0"), at);
        if (shot.GetComponent<SkillSingleHero>() is { } h) { h.TimeLive = 1e9f; h.Speed = 0f; }
        if (shot.GetComponent<SkillSingleBoss>() is { } s) { s.TimeLive = 1e9f; s.Speed = 0f; }
        return shot;
    }

    /// <summary>Plays nothing and keeps no record, so a long run does not grow a list of sounds.</summary>

    private static int CountIn<T>(GameObject go) where T : class
    {
        var n = go.GetComponent<T>() != null && !go.IsDestroying ? 1 : 0;
        foreach (var child in go.Transform.Children) n += CountIn<T>(child.GameObject);
        return n;
    }
}
