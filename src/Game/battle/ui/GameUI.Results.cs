/*
 * The results part of GameUI: entry points for winning, losing, the panel buttons, rewards and
 * interstitials. The parameterless methods fit a button's listener directly, and
 * InterstitialClosed matches the Action<string> that LocalAdService.ShowInterstitial accepts.
 */
using Emberfist.Engine.Routines;

namespace Emberfist.Battle.UI;

public sealed partial class GameUI
{
    public void Victoria() { }
    public void GameOver() { }
    public void PlayVideoButton() { }
    public void UseGemButton() { }
    public void ReplayButton() { }
    public void HomeButton() { }
    public void UpgradeHeroButton() { }
    public void NextButton() { }
    public void RewardX2Button() { }
    public void RewardX2() { }
    public void ConfirmRewardX2() { }
    public void RewardPlayVideo() { }
    public void Showinterstial() { }
    public IEnumerator<Wait> WaitForAd() { yield break; }
    public void InterstitialClosed(string advertiser) { }
}
