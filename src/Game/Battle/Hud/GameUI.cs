using System.Globalization;
using Emberfist.Ads;
using Emberfist.Battle.Hero;
using Emberfist.Engine.Core;
using Emberfist.Engine.Rendering;
using Emberfist.Engine.Routines;
using Emberfist.Engine.UI;
using Emberfist.Profile;
using Emberfist.Shared;

namespace Emberfist.Battle.Hud;

/// <summary>The battle's interface: the HUD and its consumables, and the result panels.</summary>
public sealed partial class GameUI : Component
{
    public static GameUI? instance;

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
    public int LevelCount;

    /// <summary>
    /// How the result panels change scene: through the scene's live loading overlay, or directly (and only when
    /// that build index exists) when there is none.
    /// </summary>
    internal static Action<int> SceneLoader = LoadingOverlay.LoadTimed;

    /// <summary>Stands in for the battle's PlayerController when set (tests).</summary>
    internal IHeroCommands? HeroStandIn;

    private IHeroCommands Player => HeroStandIn ?? ControllerCommands.Shared;

    protected override void Awake()
    {
        // A battle left while paused or on a result panel would otherwise start frozen.
        if (Time.TimeScale == 0f) Time.TimeScale = 1f;
        InstanceSlot.Claim(ref instance, this);
    }

    protected override void Start()
    {
        AdPacing.HoldWhile(this, () => ResultJustShown);
        CoinText.Text = Text(GameManager.Coin);
        GemText.Text = Text(GameManager.Gem);
        BeanText.Text = Text(GameManager.Bean);
        LevelText.Text = "Lv. " + Text(GameManager.LevelSelect + 1);
        AudioManager.instance?.PlayMusic(AudioMusic.Game);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Click() => AudioManager.instance?.PlaySound(AudioSound.ClickButton);

    private static float Fill(int live, int max) => (float)live / max;

}

/// <summary>What the HUD and the result panels ask of the hero side.</summary>
internal interface IHeroCommands
{
    void CastSkill(int skill, int ManaLive);
    void UseBean();
    void VarnokDie();
    void RegisterUpgradeHero();
    void UseImmortal();
}

internal sealed class ControllerCommands : IHeroCommands
{
    public static readonly ControllerCommands Shared = new();

    private static PlayerController Controller => PlayerController.instance!;

    public void CastSkill(int skill, int ManaLive) => Controller.CastSkill(skill, ManaLive);
    public void UseBean() => Controller.UseBean();
    public void VarnokDie() => Controller.VarnokDie();
    public void RegisterUpgradeHero() => Controller.RegisterUpgradeHero();
    public void UseImmortal() => Controller.UseImmortal();
}
