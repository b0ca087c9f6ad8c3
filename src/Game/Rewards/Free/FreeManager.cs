using System.Globalization;
using Emberfist.Ads;
using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Profile;
using Emberfist.Rewards.Spin;
using Emberfist.Text;

namespace Emberfist.Rewards.Free;

/// <summary>
/// Three free rewards, each taken for an interstitial and then locked for 20 minutes. The lock counts down by
/// the second while the home screen is open and by the clock across scene changes and restarts.
/// </summary>
public sealed class FreeManager : Component
{
    public const int Slots = 3;
    public const int Cooldown = 1200;
    public static string ReadyCaption => Tr.Get("free.ready");

    public static FreeManager? instance => InstanceSlot.Of<FreeManager>();

    public int idFree;
    public int[] TimeLive = new int[Slots];
    public bool[] status = new bool[Slots];
    public Label RewardText = null!;
    public Image RewardImage = null!;
    public GameObject Free = null!;
    public GameObject Reward = null!;
    public GameObject RedNotiFree = null!;
    public Sprite[] IconReward = [];

    // Each slot's button: its caption shows the countdown while the slot is locked.
    public Label[] TimeText { get; set; } = [];
    public Image[] SlotButton { get; set; } = [];

    // The balances shown on the panel; the home screen's controller keeps them current.
    public BalanceBar Balances { get; set; } = null!;

    private static readonly Color Locked = new(150, 140, 170);

    public static string NotReady(string countdown) => Tr.Format("free.not_ready", ("time", countdown));

    private bool _rewardShown;
    private RoutineHandle _refusedAd;

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void Start()
    {
        var store = World.Store;
        if (!store.HasKey(ProfileKeys.RedNotiFree)) store.SetInt(ProfileKeys.RedNotiFree, 0);
        else if (ProfileRules.Read(World, ProfileKeys.RedNotiFree) == 1) RedNotiFree.SetActive(false);

        for (var i = 0; i < Slots; i++)
        {
            var key = ProfileKeys.Status(i);
            if (store.HasKey(key))
            {
                if (ProfileRules.Read(World, key) != 1) continue;
                status[i] = true;
                StartRoutine(CountTime(i, RemainingFromStamp(i)));
            }
            else
            {
                store.SetInt(key, 0);
                store.SetInt(ProfileKeys.TimeLive(i), 0);
                store.SetInt(ProfileKeys.TimeNow(i), 0);
            }
        }
        ShowSlots();
    }

    protected override void Update() => ShowSlots();

    /// <summary>
    /// What is left of a stored cooldown, never more than a full one. Time passed is measured from the full stamp
    /// (seconds since a fixed UTC moment), which no month end or new year moves; a clock that now reads before the
    /// stamp was set back, so no time is counted as passed. A profile from before full stamps were kept uses the
    /// month-and-day clock value, where a stamp ahead of now says nothing and the cooldown counts as run out.
    /// </summary>
    public int RemainingFromStamp(int id)
    {
        var left = ProfileRules.Read(World, ProfileKeys.TimeLive(id));
        var full = ProfileRules.Read(World, ProfileKeys.TimeStamp(id));
        if (full > 0)
        {
            var passed = Math.Max(0L, StampNow(World) - full);
            return (int)Math.Clamp(left - passed, 0L, Cooldown);
        }
        var stamp = ProfileRules.Read(World, ProfileKeys.TimeNow(id));
        var now = GameManager.ConvertTime();
        if (now < stamp) return 0;
        return (int)Math.Clamp((long)stamp + left - now, 0L, Cooldown);
    }

    /// <summary>The full stamp for now: whole seconds since <see cref="ProfileKeys.StampEpoch"/>, 1 at the least (0 = none kept).</summary>
    public static int StampNow(World world) =>
        (int)Math.Clamp((world.Clock.GetUtcNow() - ProfileKeys.StampEpoch).Ticks / TimeSpan.TicksPerSecond, 1L, int.MaxValue);

    public IEnumerator<Wait> CountTime(int id, int TimeRun)
    {
        var store = World.Store;
        TimeLive[id] = TimeRun;
        while (TimeLive[id] > 0)
        {
            TimeLive[id] -= 1;
            store.SetInt(ProfileKeys.TimeLive(id), TimeLive[id]);
            store.SetInt(ProfileKeys.TimeNow(id), GameManager.ConvertTime());
            store.SetInt(ProfileKeys.TimeStamp(id), StampNow(World));
            yield return Wait.Seconds(1f);
        }
        status[id] = false;
        store.SetInt(ProfileKeys.Status(id), 0);
        if (ProfileRules.Read(World, ProfileKeys.RedNotiFree) == 1)
        {
            RedNotiFree.SetActive(true);
            store.SetInt(ProfileKeys.RedNotiFree, 0);
        }
    }

    // A slot is taken for a reward video the player watches to the end: the cooldown starts and the popup opens
    // when it closes, and a video closed early takes nothing. A refused press says why and starts at most one
    // pacing routine, however often it is repeated.
    public void FreeButton(int id)
    {
        Click();
        if (status[id])
        {
            Refuse(NotReady(Countdown(TimeLive[id])));
            return;
        }
        if (!AdPacing.RequestReward(this, () => Earned(id)))
        {
            Refuse(AdPacing.NoVideoText);
            return;
        }
        if (ProfileRules.Read(World, ProfileKeys.RedNotiFree) == 0)
        {
            RedNotiFree.SetActive(false);
            World.Store.SetInt(ProfileKeys.RedNotiFree, 1);
        }
    }

    public void SpinFreeButton()
    {
        Free.SetActive(false);
        if (InstanceSlot.IsLive(SpinManager.instance)) SpinManager.instance!.OpenSpin();
    }

    public void OnAdRewarded()
    {
        if (idFree is >= 0 and < Slots)
        {
            RewardText.Text = Tr.Number(idFree == 0 ? 300 : 2);
            RewardImage.Sprite = IconReward[idFree];
        }
        Reward.SetActive(true);
        _rewardShown = true;
    }

    public void ConfirmButton()
    {
        Sound(AudioSound.Success);
        // One payment per popup, however often the confirmation arrives.
        if (_rewardShown)
        {
            _rewardShown = false;
            var home = RewardScreen.Of(World);
            switch (idFree)
            {
                case 2:
                    GameManager.UpdateBean(2);
                    home?.UpdateBean();
                    break;
                case 1:
                    GameManager.UpdateGem(2);
                    home?.UpdateGem();
                    break;
                case 0:
                    GameManager.UpdateCoin(300);
                    home?.UpdateCoin();
                    break;
            }
        }
        Reward.SetActive(false);
    }

    public void OpenFree()
    {
        Click();
        Free.SetActive(true);
        if (ProfileRules.Read(World, ProfileKeys.RedNotiFree) == 0)
        {
            RedNotiFree.SetActive(false);
            World.Store.SetInt(ProfileKeys.RedNotiFree, 1);
        }
    }

    public void CloseFree()
    {
        Click();
        Free.SetActive(false);
    }

    public void Showinterstial() => StartRoutine(WaitForAd());

    public IEnumerator<Wait> WaitForAd() => AdPacing.WaitForAd(this, InterstitialClosed);

    public void InterstitialClosed(string advertiser) => AdPacing.LogClosed(World, advertiser);

    private void Earned(int id)
    {
        if (status[id]) return;
        idFree = id;
        status[id] = true;
        World.Store.SetInt(ProfileKeys.Status(id), 1);
        StartRoutine(CountTime(id, Cooldown));
        OnAdRewarded();
    }

    private void Refuse(string why)
    {
        AdPacing.StartOnce(this, ref _refusedAd, WaitForAd);
        if (InstanceSlot.IsLive(Notification.instance)) Notification.instance!.Below(why);
    }

    /// <summary>A cooldown as a clock reads it: MM:SS, with hours in front past an hour (a clock set back).</summary>
    public static string Countdown(int seconds)
    {
        var t = Math.Max(0, seconds);
        var inv = CultureInfo.InvariantCulture;
        return t < 3600
            ? Tr.Format("time.minutes_seconds", ("mm", (t / 60).ToString("00", inv)), ("ss", (t % 60).ToString("00", inv)))
            : Tr.Format("time.hours_minutes_seconds", ("h", (t / 3600).ToString(inv)), ("mm", (t % 3600 / 60).ToString("00", inv)), ("ss", (t % 60).ToString("00", inv)));
    }

    private void ShowSlots()
    {
        for (var i = 0; i < TimeText.Length && i < Slots; i++)
            TimeText[i].Text = status[i] ? Countdown(TimeLive[i]) : ReadyCaption;
        for (var i = 0; i < SlotButton.Length && i < Slots; i++)
            SlotButton[i].Color = status[i] ? Locked : Color.White;
    }

    private static void Click() => Sound(AudioSound.ClickButton);

    private static void Sound(AudioSound sound)
    {
        if (InstanceSlot.IsLive(AudioManager.instance)) AudioManager.instance!.PlaySound(sound);
    }
}
