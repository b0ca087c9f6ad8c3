using Emberfist.Engine.Core;
using Emberfist.Engine.Routines;
using Emberfist.Engine.UI;
using Emberfist.Shared;

namespace Emberfist.Rewards.Video;

/// <summary>
/// Offers a rewarded video. With no video to show it says why on its own notice, which counts game time.
/// The ad service has no way to play a rewarded video, so a ready one changes nothing yet; <see cref="OnRewarded"/>
/// is the hook a playing video would call.
/// </summary>
public sealed class ControlRewardVideo : Component
{
    public const float NoticeSeconds = 3f;
    public const string NoConnectionText = "YOU NEED CHECK INTERNET CONNECTION";
    public const string RewardedText = "Congretulation";

    public int coinReceive = 100;
    public bool checkNotification;
    public RoutineHandle RunNotificaton;
    public Label NotificationText = null!;
    public GameObject Notification = null!;
    public Action<object?>? OnRewarded;

    protected override void Start() => OnRewarded = _ => ShowReward();

    public void ShowQuestion()
    {
        if (!AdService.Current.IsRewardedVideoAvailable()) RegisterNotification(NoConnectionText);
    }

    public void ShowReward() => RegisterNotification(RewardedText);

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
