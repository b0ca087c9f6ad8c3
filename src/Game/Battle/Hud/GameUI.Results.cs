using Emberfist.Ads;
using Emberfist.Battle.Boss;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Profile;

namespace Emberfist.Battle.Hud;

public sealed partial class GameUI
{

    /// <summary>Real seconds a result panel stays clear of pushed ads after it opens.</summary>
    public const float ResultClearSeconds = 2f;

    private double? _resultShownAt;
    private bool _doubleEarned;
    private RoutineHandle _x2Ad;
    private RoutineHandle _confirmAd;

    /// <summary>A result panel opened less than two real seconds ago: the player has not seen it yet.</summary>
    public bool ResultJustShown =>
        _resultShownAt is { } at && (Win.ActiveSelf || Lose.ActiveSelf) && World.Time.RealTime - at < ResultClearSeconds;

    public void Victoria()
    {
        var k = GameManager.LevelSelect + 1;
        var random = World.Random;

        var coin = random.Range(50, 100) * k;
        GameManager.UpdateCoin(coin);
        CoinWinText.Text = Text(coin);

        var bonus = random.Range(0, 25) * k;
        GameManager.UpdateCoin(bonus);
        CoinWinBonusText.Text = Text(bonus);
        // The HUD's counter shows the balance with the pay in it, as the next screen will.
        CoinText.Text = Text(GameManager.Coin);

        if (VarnokWin.Length > 0) VarnokWinImage.Sprite = VarnokWin[random.Range(0, VarnokWin.Length)];

        // Only winning the highest unlocked level opens a new one; replays of older levels unlock nothing.
        if (GameManager.LevelUnlock == GameManager.LevelSelect + 1) GameManager.LevelUnlock += 1;

        Win.SetActive(true);
        _resultShownAt = World.Time.RealTime;
    }

    public void GameOver()
    {
        GemUseText.Text = "-" + Text(UseGem);
        Lose.SetActive(true);
        _resultShownAt = World.Time.RealTime;
    }

    // The revive the video earns comes when the video closes after its end; closed early, the panel stays.
    public void PlayVideoButton()
    {
        Click();
        if (!AdPacing.RequestReward(this, () =>
            {
                if (Lose.ActiveSelf) RewardPlayVideo();
            }))
            Notification.instance?.Below(AdPacing.NoVideoText);
    }

    public void UseGemButton()
    {
        Click();
        if (GameManager.Gem - UseGem < 0) return;
        GameManager.UpdateGem(-UseGem);
        UseGem += 1;
        GemText.Text = Text(GameManager.Gem);
        Lose.SetActive(false);
        Player.UseImmortal();
    }

    public void ReplayButton()
    {
        Click();
        SceneLoader(SceneIndex.Battle);
    }

    public void HomeButton()
    {
        Click();
        SceneLoader(SceneIndex.Home);
    }

    public void UpgradeHeroButton()
    {
        Click();
        GameManager.OpenHero(SceneIndex.Map);
    }

    public void NextButton()
    {
        Click();
        GameManager.LevelSelect = NextLevel();
        SceneLoader(SceneIndex.Battle);
    }

    public void RewardX2Button()
    {
        Click();
        AdPacing.StartOnce(this, ref _x2Ad, WaitForAd);
    }

    // The bonus is what a watched video earns: its panel opens when the video closes after its end, and pays once.
    public void RewardX2()
    {
        if (Reward.ActiveSelf) return;
        if (!AdPacing.RequestReward(this, () =>
            {
                _doubleEarned = true;
                Reward.SetActive(true);
            }))
            Notification.instance?.Below(AdPacing.NoVideoText);
    }

    public void ConfirmRewardX2()
    {
        Click();
        if (_doubleEarned)
        {
            _doubleEarned = false;
            GameManager.UpdateCoin(600);
            CoinText.Text = Text(GameManager.Coin);
        }
        Reward.SetActive(false);
        GameManager.LevelSelect = NextLevel();
        AdPacing.StartOnce(this, ref _confirmAd, WaitForAd);
        SceneLoader(SceneIndex.Battle);
    }

    public void RewardPlayVideo()
    {
        Lose.SetActive(false);
        Player.UseImmortal();
    }

    public void Showinterstial() => StartRoutine(WaitForAd());

    public IEnumerator<Wait> WaitForAd() => AdPacing.WaitForAd(this, InterstitialClosed);

    public void InterstitialClosed(string advertiser) => AdPacing.LogClosed(World, advertiser);

    /// <summary>The level after the current one; past the last row of the level table the last level is played again.</summary>
    private int NextLevel()
    {
        var current = GameManager.LevelSelect;
        return current + 1 < LevelRows() ? current + 1 : current;
    }

    // The wave director holds the table the battle was built from; the scene's count is the fallback.
    private int LevelRows()
    {
        var director = BossController.instance;
        if (director is { IsAlive: true } && director.World == World && director.InforLeveBoss is { } table)
            return table.BossLevel.Length;
        return LevelCount;
    }
}
