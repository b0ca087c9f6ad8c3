using Emberfist.Ads;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Boss;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Profile;

namespace Emberfist.Battle.Hud;

public sealed partial class GameUI
{
    private bool _doubleEarned;
    private RoutineHandle _x2Ad;
    private RoutineHandle _confirmAd;

    /// <summary>A result panel is up: pushed ads wait for the press that leaves it.</summary>
    public bool ResultShown => Win.ActiveSelf || Lose.ActiveSelf || (Reward != null && Reward.ActiveSelf);

    // The press that leaves a result panel is the break: an ad that fell due under the panel shows first.
    private void Leave(Action next) => AdPacing.AtBreak(this, InterstitialClosed, next);

    public void Victoria()
    {
        var k = GameManager.LevelSelect + 1;
        var random = Dice.Of(World);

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
    }

    public void GameOver()
    {
        GemUseText.Text = "-" + Text(UseGem);
        Lose.SetActive(true);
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
        Leave(OrderRevive);
    }

    public void ReplayButton()
    {
        Click();
        Leave(() => SceneLoader(SceneIndex.Battle));
    }

    /// <summary>Only where battles are recorded: the battle just fought, watched again.</summary>
    public bool CanWatchReplay => World.Services.TryGet<IBattleTape>() != null;

    public void WatchReplayButton()
    {
        Click();
        Leave(() => World.Services.TryGet<IBattleTape>()?.Watch(World));
    }

    public void HomeButton()
    {
        Click();
        Leave(() => SceneLoader(SceneIndex.Home));
    }

    public void UpgradeHeroButton()
    {
        Click();
        Leave(() => GameManager.OpenHero(SceneIndex.Map));
    }

    public void NextButton()
    {
        Click();
        GameManager.LevelSelect = NextLevel();
        Leave(() => SceneLoader(SceneIndex.Battle));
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
        Leave(() => SceneLoader(SceneIndex.Battle));
    }

    public void RewardPlayVideo() => OrderRevive();

    /// <summary>The hero comes back: the defeat panel goes and the battle runs on.</summary>
    public void Revive()
    {
        if (!Lose.ActiveSelf) return;
        Lose.SetActive(false);
        Player.UseImmortal();
    }

    // A paid revive is an order like any other, so a replay brings the hero back on the same frame.
    private void OrderRevive()
    {
        if (HeroOrders.Of(World) is { } orders) orders.Add(new Order(OrderKind.Revive));
        else Revive();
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
