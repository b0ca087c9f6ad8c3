/*
 * Builds a small roster without the real scene and exposes its parts to the tests. The constructor
 * works in a fixed order: world and scenes, the test's before callback, hero table and sprites,
 * toast, and then HeroUI and HeroManager, which share one table; a closing step lets them start.
 * Tests then act through Manager and UI and read the outcome through Sounds, SkillNames,
 * ButtonShown, Toast and Shown.
 */
using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Roster;

namespace Emberfist.Tests.Roster;

/// <summary>
/// A roster on its own: HeroManager and HeroUI with 25 slot widgets, a preview figure per hero, the skill panel,
/// the multi-button, a toast object and the audio manager. Hero i is named "Hero{i}", costs 1000 × i coins and has
/// the given number of skills (5 unless told otherwise). Six empty scenes stand around it.
/// </summary>
internal sealed class RosterFixture : IDisposable
{
    public RosterFixture(int heroes = 3, int[]? skills = null, Action<GameTestWorld>? before = null)
    {
        Game = new GameTestWorld();
        Audio = Game.AddAudioManager();
        for (var i = 0; i < 6; i++) World.Scenes.Register(new SceneDefinition("Scene" + i, _ => { }));
        // Index 3 plays the roster, and tests of scene changes count on that number.
        World.Scenes.Open(3);
        // Runs before any widget exists, so a changed balance or time scale is what the roster
        // meets when it starts.
        before?.Invoke(Game);

        // Skill counts are taken by hero index; a null or too short array falls back to 5. With
        // [5, 2, 3], hero 1 gets show1_0 and show1_1, and a fourth hero would get five icons.
        Table = new InformationHero
        {
            Hero = [.. Enumerable.Range(0, heroes).Select(i => new HeroInfor
            {
                NameHero = "Hero" + i,
                HP = 500 + i,
                KI = 100 + i,
                Power = 50 + i,
                Evolutionl = i + 1,
                Price = 1000 * i,
                inforSkill = [.. Enumerable.Range(0, skills is { } s && i < s.Length ? s[i] : 5).Select(k => new InforSkill { IconShow = $"show{i}_{k}" })],
            })],
        };
        // Puts a sprite under each icon name in the catalog, so tests can fetch the same instance
        // and compare by reference.
        foreach (var h in Table.Hero)
            foreach (var k in h.inforSkill)
                Catalog.AddSprite(k.IconShow, NewSprite(k.IconShow));

        var notices = World.CreateObject("Notification");
        Toasts = notices.AddComponent(new Notification
        {
            Betweentext = notices.AddComponent(new Label()),
            Belowtext = World.CreateObject("BelowText", notices.Transform).AddComponent(new Label()),
            NotificationBetween = World.CreateObject("Between", notices.Transform),
            NotificationBelow = World.CreateObject("Below", notices.Transform),
        });
        // Both toasts start hidden, because Toast takes an active object to mean that a message
        // was shown.
        Toasts.NotificationBetween.SetActive(false);
        Toasts.NotificationBelow.SetActive(false);

        var root = World.CreateObject("Roster");
        UI = root.AddComponent(new HeroUI
        {
            Balances = BalanceBars.Bare(root),
            LockSkillSpr = LockSprite,
            inforHero = Table,
            Catalog = Catalog,
            IconSkill = [.. Enumerable.Range(0, 5).Select(i => ImageOn(root, "IconSkill" + i))],
            NameSkill = [.. Enumerable.Range(0, 5).Select(i => LabelOn(root, "NameSkill" + i))],
        });
        var button = World.CreateObject("MutiButton", root.Transform);
        // Slot widgets number 25 whatever the hero count, so slots past the table can be tested.
        // Preview figures exist per hero only and start hidden, so the one found active later was
        // switched on by the manager.
        Manager = root.AddComponent(new HeroManager
        {
            sprSelect = Select,
            sprUnSelect = UnSelect,
            BuySprite = BuyFace,
            ActiveSprite = ActiveFace,
            HPText = LabelOn(root, "HP"),
            KIText = LabelOn(root, "KI"),
            PowerText = LabelOn(root, "Power"),
            EvolutionText = LabelOn(root, "Evolution"),
            PriceText = LabelOn(root, "Price"),
            MutiButtonText = LabelOn(button, "Caption"),
            MutiButtonImage = button.AddComponent(new Image()),
            MutiButtonObject = button,
            InforHero = Table,
            NameFigureText = [.. Enumerable.Range(0, 25).Select(i => LabelOn(root, "Name" + i))],
            EvolutionFigureText = [.. Enumerable.Range(0, 25).Select(i => LabelOn(root, "Evo" + i))],
            ButtonFigureImage = [.. Enumerable.Range(0, 25).Select(i => ImageOn(root, "Slot" + i, UnSelect))],
            Nock = [.. Enumerable.Range(0, 25).Select(i => World.CreateObject("Nock" + i, root.Transform))],
            Varnok = [.. Enumerable.Range(0, heroes).Select(i => Hidden(World.CreateObject("Varnok" + i, root.Transform)))],
        });
        // Gives the new components their first update, so a test can read the opening state
        // straight after construction.
        Game.Step();
    }

    public GameTestWorld Game { get; }
    public World World => Game.World;
    public AudioManager Audio { get; }
    public InformationHero Table { get; }
    public ContentCatalog Catalog { get; } = new();
    public Notification Toasts { get; }
    public HeroUI UI { get; }
    public HeroManager Manager { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so these sprites are ready when the
    /// widgets above take them.
    /// </summary>
    public Sprite Select { get; } = NewSprite("select");
    public Sprite UnSelect { get; } = NewSprite("unselect");
    public Sprite BuyFace { get; } = NewSprite("buy");
    public Sprite ActiveFace { get; } = NewSprite("active");
    public Sprite LockSprite { get; } = NewSprite("lock");

    /// <summary>Sound effects played, without the music.</summary>
    public IEnumerable<string> Sounds => Game.Audio.Played.Where(n => Enum.GetNames<AudioSound>().Contains(n));
    public string[] SkillNames => [.. UI.NameSkill.Select(l => l.Text)];
    public bool ButtonShown => Manager.MutiButtonObject.ActiveSelf;
    /// <summary>
    /// The text is returned only while the toast object is active, so a label left over from a
    /// hidden toast does not count.
    /// </summary>
    public string Toast => Toasts.NotificationBetween.ActiveSelf ? Toasts.Betweentext.Text : "";

    /// <summary>
    /// Gives the index of the visible preview figure and fails the test if none or several are
    /// active, so callers check both at once.
    /// </summary>
    public int Shown()
    {
        var shown = Manager.Varnok.Select((v, i) => (v, i)).Where(p => p.v.ActiveSelf).Select(p => p.i).ToArray();
        return Assert.Single(shown);
    }

    /// <summary>
    /// Makes a new 1 x 1 sprite per call; the pictures do not matter, as tests tell sprites apart
    /// by reference or name.
    /// </summary>
    public static Sprite NewSprite(string name) => Sprite.Whole(new PixelImage(1, 1), name: name);

    private Label LabelOn(GameObject parent, string name) => World.CreateObject(name, parent.Transform).AddComponent(new Label());

    private Image ImageOn(GameObject parent, string name, Sprite? sprite = null) =>
        World.CreateObject(name, parent.Transform).AddComponent(new Image { Sprite = sprite });

    /// <summary>
    /// Hands the object back so it can be hidden inside the collection expression that fills
    /// Varnok.
    /// </summary>
    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    public void Dispose() => Game.Dispose();
}
