using Emberfist.Engine;

namespace Emberfist.Kit;

/// <summary>Two independent toast slots that hide themselves after 1.5 s of real time.</summary>
public sealed class Notification : Component
{
    // Real time, so a toast still goes away on a paused battle or a result panel.
    private const float ShowSeconds = 1.5f;

    public static Notification? instance => InstanceSlot.Of<Notification>();

    public bool isIEBetween;
    public bool isIEBelow;
    public RoutineHandle IEBetween;
    public RoutineHandle IEBelow;
    public Label Betweentext = null!;
    public Label Belowtext = null!;
    public GameObject NotificationBetween = null!;
    public GameObject NotificationBelow = null!;

    protected override void Awake() => InstanceSlot.Claim(this);

    public void Between(string str)
    {
        // The stopped routine never reaches its hide, so it cannot take the new toast down with it.
        if (isIEBetween)
        {
            StopRoutine(IEBetween);
            NotificationBetween.SetActive(false);
        }
        else
        {
            isIEBetween = true;
        }
        Betweentext.Text = str;
        IEBetween = StartRoutine(ShowBetween());
    }

    public void Below(string str)
    {
        if (isIEBelow)
        {
            StopRoutine(IEBelow);
            NotificationBelow.SetActive(false);
        }
        else
        {
            isIEBelow = true;
        }
        Belowtext.Text = str;
        IEBelow = StartRoutine(ShowBelow());
    }

    public IEnumerator<Wait> ShowBetween()
    {
        NotificationBetween.SetActive(true);
        yield return Wait.Realtime(ShowSeconds);
        isIEBetween = false;
        NotificationBetween.SetActive(false);
    }

    public IEnumerator<Wait> ShowBelow()
    {
        NotificationBelow.SetActive(true);
        yield return Wait.Realtime(ShowSeconds);
        isIEBelow = false;
        NotificationBelow.SetActive(false);
    }
}
