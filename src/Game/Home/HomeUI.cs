using System.Globalization;
using Emberfist.Ads;
using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Profile;
using Emberfist.Rewards;

namespace Emberfist.Home;

/// <summary>The home screen: balances on the reward panels, settings, exit, and the ways to the map and the roster.</summary>
public sealed class HomeUI : Component, IRewardScreen
{
    public const float ExitDelaySeconds = 3f;

    public static HomeUI? instance => InstanceSlot.Of<HomeUI>();

    public Slider Music = null!;
    public Slider Sound = null!;
    public Label CoinFreeText = null!;
    public Label CoinSpinText = null!;
    public Label CoinRewardDailyText = null!;
    public Label GemFreeText = null!;
    public Label GemSpintext = null!;
    public Label GemRewardDailyText = null!;
    public Label BeanFreeText = null!;
    public Label BeanSpinText = null!;
    public Label BeanRewardDailyText = null!;
    public GameObject Setting = null!;
    public GameObject Exit = null!;
    public GameObject ThankYou = null!;
    public GameObject RedNotiHero = null!;
    public Slider sldMusic = null!;
    public Slider sldSound = null!;

    // One waiting pacing routine per button, however often it is pressed.
    private RoutineHandle _playAd;
    private RoutineHandle _heroAd;
    private RoutineHandle _settingAd;
    private RoutineHandle _exitAd;

    protected override void Awake()
    {
        SceneTime.Unfreeze(Time);
        InstanceSlot.Claim(this);
    }

    protected override void Start()
    {
        AudioManager.instance?.PlayMusic(AudioMusic.Basic);
        UpdateCoin();
        UpdateGem();
        UpdateBean();

        var store = World.Store;
        if (!store.HasKey(ProfileKeys.RedNotiHero))
        {
            store.SetInt(ProfileKeys.RedNotiHero, 0);
            store.SetInt(ProfileKeys.RedNotiShop, 0);
            store.SetFloat(ProfileKeys.ValueMusic, 1f);
            store.SetFloat(ProfileKeys.ValueSound, 1f);
            return;
        }
        if (ProfileRules.Read(World, ProfileKeys.RedNotiHero) == 1) RedNotiHero.SetActive(false);
        // A volume missing from an older profile means the default, not silence.
        sldMusic.Value = ProfileRules.ReadVolume(World, ProfileKeys.ValueMusic);
        sldSound.Value = ProfileRules.ReadVolume(World, ProfileKeys.ValueSound);
    }

    public void UpdateCoin() => Show(GameManager.Coin, CoinFreeText, CoinSpinText, CoinRewardDailyText);

    public void UpdateGem() => Show(GameManager.Gem, GemFreeText, GemSpintext, GemRewardDailyText);

    public void UpdateBean() => Show(GameManager.Bean, BeanFreeText, BeanSpinText, BeanRewardDailyText);

    public void PlayButton()
    {
        GameManager.OpenLevel(1);
        Click();
        AdPacing.StartOnce(this, ref _playAd, WaitForAd);
    }

    public void HeroButton()
    {
        Click();
        GameManager.OpenHero(1);
        AdPacing.StartOnce(this, ref _heroAd, WaitForAd);
        if (ProfileRules.Read(World, ProfileKeys.RedNotiHero) == 0)
        {
            RedNotiHero.SetActive(false);
            World.Store.SetInt(ProfileKeys.RedNotiHero, 1);
        }
    }

    public void SettingButton()
    {
        Click();
        Setting.SetActive(true);
        AdPacing.StartOnce(this, ref _settingAd, WaitForAd);
    }

    public void ClsoeSetting()
    {
        Click();
        Setting.SetActive(false);
    }

    public void ExitButton()
    {
        Click();
        Exit.SetActive(true);
    }

    public void CloseExit()
    {
        Click();
        Exit.SetActive(false);
    }

    public void ExitGame()
    {
        Click();
        AdPacing.StartOnce(this, ref _exitAd, WaitForAd);
        Exit.SetActive(false);
        ThankYou.SetActive(true);
        StartRoutine(WaitExit());
    }

    public void MusicChangeValue()
    {
        AudioManager.instance?.ChangeValueMusic(Music.Value);
        World.Store.SetFloat(ProfileKeys.ValueMusic, Music.Value);
    }

    public void SoundChangeValue()
    {
        AudioManager.instance?.ChangeValueSound(Sound.Value);
        World.Store.SetFloat(ProfileKeys.ValueSound, Sound.Value);
    }

    public void Showinterstial() => StartRoutine(WaitForAd());

    public IEnumerator<Wait> WaitForAd() => AdPacing.WaitForAd(this, InterstitialClosed);

    public void InterstitialClosed(string advertiser) => AdPacing.LogClosed(World, advertiser);

    public IEnumerator<Wait> WaitExit()
    {
        yield return Wait.Seconds(ExitDelaySeconds);
        World.Quit();
    }

    private static void Click() => AudioManager.instance?.PlaySound(AudioSound.ClickButton);

    private static void Show(int balance, Label free, Label spin, Label daily)
    {
        var text = balance.ToString(CultureInfo.InvariantCulture);
        free.Text = text;
        spin.Text = text;
        daily.Text = text;
    }
}

/// <summary>
/// Esc (or the pad's B) on the bare home screen opens the exit dialog. The panels close on Esc through their own buttons, so a
/// press only counts here when nothing covered the screen before it: one press never closes a panel and then
/// opens the dialog behind it.
/// </summary>
public sealed class HomeKeys : Component
{
    public HomeUI Home = null!;

    /// <summary>An element of the bare screen; when a touch at its centre reaches it, nothing covers the screen.</summary>
    public UIElement Probe = null!;

    private bool _wasUncovered;

    protected override void Update()
    {
        var uncovered = Uncovered();
        if (World.UI.Focus.CancelPressed && _wasUncovered && uncovered) Home.ExitButton();
        _wasUncovered = Uncovered();
    }

    private bool Uncovered() => Probe.IsActiveAndEnabled && World.UI.Raycast(Probe.Center) == Probe;
}

/// <summary>Shows the same text as other labels: the home screen's top bar repeats one reward panel's balances.</summary>
public sealed class LabelEcho : Component
{
    public Label[] Sources = [];
    public Label[] Targets = [];

    protected override void Update()
    {
        for (var i = 0; i < Targets.Length; i++) Targets[i].Text = Sources[i].Text;
    }
}
