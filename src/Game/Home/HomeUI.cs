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
    public BalanceBar FreeBalances { get; set; } = null!;
    public BalanceBar SpinBalances { get; set; } = null!;
    public BalanceBar DailyBalances { get; set; } = null!;

    /// <summary>The bare screen's own bar, repeating the panels' figures; a screen may do without.</summary>
    public BalanceBar? TopBalances { get; set; }

    public Label CoinFreeText => FreeBalances.Coin;
    public Label CoinSpinText => SpinBalances.Coin;
    public Label CoinRewardDailyText => DailyBalances.Coin;
    public Label GemFreeText => FreeBalances.Gem;
    public Label GemSpintext => SpinBalances.Gem;
    public Label GemRewardDailyText => DailyBalances.Gem;
    public Label BeanFreeText => FreeBalances.Bean;
    public Label BeanSpinText => SpinBalances.Bean;
    public Label BeanRewardDailyText => DailyBalances.Bean;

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

    public void UpdateCoin() => EachBar(static bar => bar.UpdateCoin());

    public void UpdateGem() => EachBar(static bar => bar.UpdateGem());

    public void UpdateBean() => EachBar(static bar => bar.UpdateBean());

    // Free, spin, daily, then the top bar.
    private void EachBar(Action<BalanceBar> update)
    {
        update(FreeBalances);
        update(SpinBalances);
        update(DailyBalances);
        if (TopBalances != null) update(TopBalances);
    }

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
}

/// <summary>
/// Esc (or the pad's B) on the bare home screen opens the exit dialog. The panels close on Esc through their own buttons, so a
/// press only counts here when nothing covered the screen before it: one press never closes a panel and then
/// opens the dialog behind it.
/// </summary>
public sealed class HomeKeys : Component
{
    public required HomeUI Home { get; set; }

    /// <summary>An element of the bare screen; when a touch at its centre reaches it, nothing covers the screen.</summary>
    public required UIElement Probe { get; set; }

    private bool _wasUncovered;

    protected override void Update()
    {
        var uncovered = Uncovered();
        if (World.UI.Focus.CancelPressed && _wasUncovered && uncovered) Home.ExitButton();
        _wasUncovered = Uncovered();
    }

    private bool Uncovered() => Probe.IsActiveAndEnabled && World.UI.Raycast(Probe.Center) == Probe;
}
