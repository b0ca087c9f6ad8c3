using Emberfist.Battle.Boss;
using Emberfist.Content;
using Emberfist.Engine.Routines;
using Emberfist.Profile;
using Emberfist.Shared;

namespace Emberfist.Battle.Hud;

public sealed partial class GameUI
{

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

        if (VarnokWin.Length > 0) VarnokWinImage.Sprite = VarnokWin[random.Range(0, VarnokWin.Length)];

        // Only winning the highest unlocked level opens a new one; replays of older levels unlock nothing.
        if (GameManager.LevelUnlock == GameManager.LevelSelect + 1) GameManager.LevelUnlock += 1;

        Win.SetActive(true);
    }

    public void GameOver()
    {
        GemUseText.Text = "-" + Text(UseGem);
        Lose.SetActive(true);
    }

    public void PlayVideoButton()
    {
        Click();
        Notification.instance?.Below("Check your internet connection or you have already watched enough for today");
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
        StartRoutine(WaitForAd());
    }

    public void RewardX2()
    {
        Reward.SetActive(true);
        StartRoutine(WaitForAd());
    }

    public void ConfirmRewardX2()
    {
        Click();
        GameManager.UpdateCoin(600);
        CoinText.Text = Text(GameManager.Coin);
        Reward.SetActive(false);
        GameManager.LevelSelect = NextLevel();
        StartRoutine(WaitForAd());
        SceneLoader(SceneIndex.Battle);
    }

    public void RewardPlayVideo()
    {
        Lose.SetActive(false);
        Player.UseImmortal();
    }

    public void Showinterstial() => StartRoutine(WaitForAd());

    public IEnumerator<Wait> WaitForAd() => AdPacing.WaitForAd(InterstitialClosed);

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
