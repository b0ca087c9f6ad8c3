using Emberfist.Ads;
using Emberfist.Engine;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Rewards.Video;

/// <summary>
/// Offers a reward video for free coins. With no video to show it says why on its own notice, which counts game
/// time; a video watched to the end calls <see cref="OnRewarded"/>, which pays the coins and congratulates.
/// </summary>
public sealed class ControlRewardVideo : Component
{
    public const float NoticeSeconds = 3f;
    public static string NoConnectionText => Tr.Get("video.no_connection");
    public static string RewardedText => Tr.Get("video.rewarded");

    public int coinReceive = 100;
    public bool checkNotification;
    public RoutineHandle RunNotificaton;
    public Label NotificationText = null!;
    public GameObject Notification = null!;
    public Action<object?>? OnRewarded;

    protected override void Start() => OnRewarded = _ => ShowReward();

    public void ShowQuestion()
    {
        if (!AdPacing.RequestReward(this, () => OnRewarded?.Invoke(null))) RegisterNotification(NoConnectionText);
    }

    /// <summary>Pays what a watched video earns, once per video, and says so.</summary>
    public void ShowReward()
    {
        GameManager.UpdateCoin(coinReceive);
        RewardScreen.Of(World)?.UpdateCoin();
        RegisterNotification(RewardedText);
    }

    public void ButtonConfirmReward() { }

    public void RegisterNotification(string str)
    {
        NotificationText.Text = str;
        if (checkNotification)
        {
            StopRoutine(RunNotificaton);
            checkNotification = false;
            Notification.SetActive(false);
        }
        RunNotificaton = StartRoutine(ShowNotification());
    }

    public IEnumerator<Wait> ShowNotification()
    {
        checkNotification = true;
        Notification.SetActive(true);
        yield return Wait.Seconds(NoticeSeconds);
        checkNotification = false;
        Notification.SetActive(false);
    }
}
