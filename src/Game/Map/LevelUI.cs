using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Loading;
using Emberfist.Profile;

namespace Emberfist.Map;

/// <summary>The map's balance bar, back button and the button that plays the newest level.</summary>
public sealed class LevelUI : Component
{
    public BalanceBar Balances { get; set; } = null!;

    public Label CoinText => Balances.Coin;
    public Label GemText => Balances.Gem;
    public Label BeanText => Balances.Bean;

    protected override void Awake()
    {
        SceneTime.Unfreeze(Time);
    }

    protected override void Start()
    {
        UpdateCoin();
        UpdateGem();
        UpdateBean();
        AudioManager.instance?.PlayMusic(AudioMusic.Basic);
    }

    public void UpdateCoin() => Balances.UpdateCoin();
    public void UpdateGem() => Balances.UpdateGem();
    public void UpdateBean() => Balances.UpdateBean();

    public void BackButton()
    {
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        LoadingOverlay.LoadFixed(SceneIndex.Home);
    }

    /// <summary>The highest unlocked level, or the last one once every level is won.</summary>
    public static int NewestLevel => Math.Clamp(GameManager.LevelUnlock, 1, InformationBossLevel.LevelCount) - 1;

    /// <summary>
    /// NewestLevel is a zero-based index: with 7 levels unlocked it is 6, and an unlock count of 61
    /// is clamped to 60 and gives 59. LoadLevel still refuses an index that is not below the unlock
    /// count.
    /// </summary>
    public void PlayButton()
    {
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        ManagerLevel.instance?.LoadLevel(NewestLevel);
    }
}
