using System.Globalization;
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
    public Label CoinText = null!;
    public Label GemText = null!;
    public Label BeanText = null!;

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

    public void UpdateCoin() => CoinText.Text = Text(GameManager.Coin);
    public void UpdateGem() => GemText.Text = Text(GameManager.Gem);
    public void UpdateBean() => BeanText.Text = Text(GameManager.Bean);

    public void BackButton()
    {
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        LoadingOverlay.LoadFixed(SceneIndex.Home);
    }

    /// <summary>The highest unlocked level, or the last one once every level is won.</summary>
    public static int NewestLevel => Math.Clamp(GameManager.LevelUnlock, 1, ManagerLevel.LevelCount) - 1;

    public void PlayButton()
    {
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        ManagerLevel.instance?.LoadLevel(NewestLevel);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
