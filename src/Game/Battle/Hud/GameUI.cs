using Emberfist.Ads;
using Emberfist.Audio;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Hero;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Loading;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Battle.Hud;

/// <summary>The battle's interface: the HUD and its consumables, and the result panels.</summary>
// The routine objects it keeps are disposed by the routine scheduler and hold no resource.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Routine objects hold no resources.")]
public sealed partial class GameUI : Component, IBattleHud
{
    public static GameUI? instance => InstanceSlot.Of<GameUI>();

    public int HP;
    public int KI;
    public int HPLive;
    public int KILive;
    public int UseGem = 1;
    public bool isIEHP;
    public bool isIEKI;
    public RoutineHandle IEHP;
    public RoutineHandle IEKI;
    public int[] StatusSkillButton = new int[5];
    public Label GemUseText = null!;
    public Label CoinText = null!;
    public Label GemText = null!;
    public Label NameText = null!;
    public Label BeanText = null!;
    public Label LevelText = null!;
    public Label CoinWinText = null!;
    public Label CoinWinBonusText = null!;
    public Sprite LockSkillSpr = null!;
    public Image Icon = null!;
    public Image VarnokWinImage = null!;
    public Image ContentHP = null!;
    public Image ContentKI = null!;
    public GameObject Win = null!;
    public GameObject Lose = null!;
    public GameObject Reward = null!;
    public Image[] SkillIconButton = [];
    public Sprite[] VarnokWin = [];

    /// <summary>
    /// Rows of the level table, set by the scene. Only used when the wave director's own table is not at hand;
    /// with neither known the next-level buttons replay the current level rather than pick a row that may not exist.
    /// </summary>
    public int LevelCount { get; set; }

    /// <summary>
    /// How the result panels change scene: through the world's <see cref="ResultSceneLoader"/> when it has one,
    /// else through the scene's live loading overlay, or directly (and only when that build index exists).
    /// </summary>
    internal static void SceneLoader(int scene)
    {
        if (World.Current?.Services.TryGet<ResultSceneLoader>() is { } loader) loader.Load(scene);
        else LoadingOverlay.LoadTimed(scene);
    }

    private static PlayerController Player => PlayerController.instance!;

    protected override void Awake()
    {
        SceneTime.Unfreeze(Time);
        InstanceSlot.Claim(this);
    }

    protected override void Start()
    {
        AdPacing.HoldWhile(this, () => ResultShown);
        CoinText.Text = Text(GameManager.Coin);
        GemText.Text = Text(GameManager.Gem);
        BeanText.Text = Text(GameManager.Bean);
        LevelText.Text = Tr.Format("hud.level", ("level", GameManager.LevelSelect + 1));
        AudioManager.instance?.PlayMusic(AudioMusic.Game);
    }

    private static string Text(int value) => Tr.Number(value);

    private static void Click() => AudioManager.instance?.PlaySound(AudioSound.ClickButton);

    private static float Fill(int live, int max) => (float)live / max;

}

/// <summary>Another way for the result panels to change scene, a service of the world.</summary>
public sealed class ResultSceneLoader(Action<int> load)
{
    public void Load(int scene) => load(scene);
}
