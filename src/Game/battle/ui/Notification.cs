/*
 * Keeps two message slots, each with its own flag, routine handle, label and object, so that one
 * can change without touching the other. Callers reach it through the static instance.
 */
using Emberfist.Engine.Core;
using Emberfist.Engine.Routines;
using Emberfist.Engine.UI;

namespace Emberfist.Battle.UI;

/// <summary>Two independent toast slots that hide themselves after 1.5 s of real time.</summary>
public sealed class Notification : Component
{
    public static Notification? instance;

    public bool isIEBetween;
    public bool isIEBelow;
    /// <summary>
    /// One handle per slot, so stopping or replacing one message leaves the other alone.
    /// </summary>
    public RoutineHandle IEBetween;
    public RoutineHandle IEBelow;
    public Label Betweentext = null!;
    public Label Belowtext = null!;
    public GameObject NotificationBetween = null!;
    public GameObject NotificationBelow = null!;

    public void Between(string str) { }
    public void Below(string str) { }
    public IEnumerator<Wait> ShowBetween() { yield break; }
    public IEnumerator<Wait> ShowBelow() { yield break; }
}
