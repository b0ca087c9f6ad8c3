using System.Globalization;
using Emberfist.Ads;
using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Rewards.Spin;

/// <summary>
/// The lucky spin of the home screen: a daily allowance of spins, a gauge charged by holding the play button,
/// and a wheel that turns a charged distance and comes to rest inside a sector drawn at random.
/// </summary>
public sealed class SpinManager : Component
{
    public static string NoTurnsLeft => Tr.Get("spin.no_turns");

    public static SpinManager? instance => InstanceSlot.Of<SpinManager>();

    public int cout;
    public int power;
    public int status;
    public int idGift;
    public int numberSpin = 1;
    public int numberVideo = 1;
    public float speed;
    public float corner;
    public float limitCornor;
    public RoutineHandle Accumlation;
    public Image RewardImage = null!;
    public Label RewardText = null!;
    public Label NumberSpinText = null!;
    public Transform Disc = null!;
    public GameObject VideoImage = null!;
    public GameObject SpinObject = null!;
    public GameObject Reward = null!;
    public GameObject RedNotiSpin = null!;
    public int[] idReward = [];
    public int[] AmountReward = [];
    public Sprite[] RewardSprite = [];
    public int[] minCornor = [];
    public int[] maxCornor = [];
    public int[] CornorSpin = [];
    public int[] SpeedDefault = [];
    public GameObject[] Power = [];

    // The balances shown on the panel; the home screen's controller keeps them current.
    public BalanceBar Balances { get; set; } = null!;

    // From the release that starts a turn until its prize is confirmed the play button does nothing: a second
    // release would spend a spin and redraw the prize under the running turn.
    private bool _turning;
    private bool _prizeShown;
    private RoutineHandle _openAd;

    /// <summary>A turn is running or its prize waits for confirmation.</summary>
    public bool IsBusy => _turning;

    protected override void Awake() => InstanceSlot.Claim(this);

    /// <summary>
    /// Whether today's allowance is still the one stored. A new allowance comes only on a date after the stored
    /// grant, so a clock set back does not refill the spins; a profile from before full dates were kept falls back
    /// to its day of the month once.
    /// </summary>
    public bool AllowanceIsToday
    {
        get
        {
            var now = World.Clock.GetLocalNow();
            var granted = ProfileRules.Read(World, ProfileKeys.DateGotSpinLast);
            if (granted == 0) return now.Day == GameManager.DayGotSpinLast;
            return ProfileRules.DateOf(now) <= granted;
        }
    }

    protected override void Start()
    {
        // No pushed ad over a charging gauge or a turning wheel.
        AdPacing.HoldWhile(this, () => _turning || Accumlation.IsRunning);
        var store = World.Store;
        var now = World.Clock.GetLocalNow();
        if (store.HasKey(ProfileKeys.StatusSpin) && AllowanceIsToday)
        {
            numberSpin = ProfileRules.Read(World, ProfileKeys.NumberSpin);
            numberVideo = ProfileRules.Read(World, ProfileKeys.NumberVideo);
            NumberSpinText.Text = Count(numberSpin);
            if (ProfileRules.Read(World, ProfileKeys.StatusSpin) == 1)
            {
                status = 1;
                NumberSpinText.Text = "";
                VideoImage.SetActive(true);
            }
            if (ProfileRules.Read(World, ProfileKeys.RedNotiSpin) == 1) RedNotiSpin.SetActive(false);
            return;
        }

        store.SetInt(ProfileKeys.StatusSpin, 0);
        store.SetInt(ProfileKeys.NumberSpin, 1);
        store.SetInt(ProfileKeys.NumberVideo, 1);
        GameManager.DayGotSpinLast = now.Day;
        store.SetInt(ProfileKeys.DateGotSpinLast, ProfileRules.DateOf(now));
        NumberSpinText.Text = Count(1);
        store.SetInt(ProfileKeys.RedNotiSpin, 0);
    }

    public void OpenSpin()
    {
        Click();
        SpinObject.SetActive(true);
        AdPacing.StartOnce(this, ref _openAd, WaitForAd);
        if (ProfileRules.Read(World, ProfileKeys.RedNotiSpin) == 0)
        {
            RedNotiSpin.SetActive(false);
            World.Store.SetInt(ProfileKeys.RedNotiSpin, 1);
        }
    }

    public void BackButton()
    {
        Click();
        SpinObject.SetActive(false);
        // A charge still held when the panel goes would otherwise keep its lit segments for the next press.
        if (Accumlation.IsRunning || cout > 0)
        {
            StopRoutine(Accumlation);
            SwitchGaugeOff();
        }
    }

    public void MouseDownPlay()
    {
        if (_turning) return;
        if (numberSpin <= 0) return;
        // Only one charge at a time: a second one would keep lighting segments after the release.
        StopRoutine(Accumlation);
        Accumlation = StartRoutine(PowerAccumlatiom());
    }

    public void MouseUpPlay()
    {
        if (_turning) return;
        if (status == 1)
        {
            StartVideoAd();
            return;
        }
        if (status != 0) return;
        if (numberSpin <= 0)
        {
            if (InstanceSlot.IsLive(Notification.instance)) Notification.instance!.Below(NoTurnsLeft);
            return;
        }
        StopRoutine(Accumlation);
        SelectPower();
        SwitchGaugeOff();
        MunisSpin();
        StartSpin();
    }

    public IEnumerator<Wait> PowerAccumlatiom()
    {
        while (cout < Power.Length)
        {
            Power[cout].SetActive(true);
            cout += 1;
            yield return Wait.Seconds(0.3f);
        }
    }

    public void SelectPower() => power = cout switch
    {
        <= 1 => 0,
        <= 6 => cout,
        _ => 7,
    };

    public void MunisSpin()
    {
        numberSpin -= 1;
        World.Store.SetInt(ProfileKeys.NumberSpin, numberSpin);
        NumberSpinText.Text = Count(numberSpin);
        if (numberSpin == 0 && numberVideo >= 1)
        {
            status = 1;
            World.Store.SetInt(ProfileKeys.StatusSpin, 1);
            numberVideo -= 1;
            World.Store.SetInt(ProfileKeys.NumberVideo, numberVideo);
            NumberSpinText.Text = "";
            VideoImage.SetActive(true);
        }
    }

    public int RandomRatio() => World.Random.Range(0, 8);

    public void StartSpin()
    {
        idGift = RandomRatio();
        var b = World.Random.Range(minCornor[idGift], maxCornor[idGift]);
        var z = WheelAngle;
        var turn = CornorSpin[power];
        var r = turn % 360;
        var c = z + r;
        if (c <= 360f)
            limitCornor = c <= b ? turn + b - c : turn + 360 - c + b;
        else
            limitCornor = c - 360f <= b ? b + turn + 360 - (c - 360f) : turn + 720 - (c - 360f) + b;

        corner = 0f;
        speed = SpeedDefault[power];
        _turning = true;
        StartRoutine(Spin());
    }

    public IEnumerator<Wait> Spin()
    {
        while (true)
        {
            if (corner >= limitCornor)
            {
                ShowReward();
                yield break;
            }
            WheelAngle += speed;
            corner += speed;
            speed = (1f - corner / limitCornor) * SpeedDefault[power] + 2f;
            yield return Wait.Seconds(0.01f);
        }
    }

    public void ShowReward()
    {
        Sound(AudioSound.Success);
        RewardText.Text = AmountReward[idGift].ToString(CultureInfo.InvariantCulture);
        RewardImage.Sprite = RewardSprite[idGift];
        Reward.SetActive(true);
        _prizeShown = true;
    }

    public void ConfirmButton()
    {
        Click();
        // One payment per prize, however often the confirmation arrives.
        if (_prizeShown)
        {
            _prizeShown = false;
            var amount = AmountReward[idGift];
            switch (idReward[idGift])
            {
                case 0:
                    GameManager.UpdateCoin(amount);
                    RewardScreen.Of(World)?.UpdateCoin();
                    break;
                case 1:
                    GameManager.UpdateGem(amount);
                    RewardScreen.Of(World)?.UpdateGem();
                    break;
                case 2:
                    GameManager.UpdateBean(amount);
                    RewardScreen.Of(World)?.UpdateBean();
                    break;
                case 3:
                    AddSpin(amount);
                    break;
            }
        }
        Reward.SetActive(false);
        _turning = false;
    }

    public void AddSpin(int value)
    {
        numberSpin = (int)Math.Clamp((long)numberSpin + value, 0, ProfileRules.MaxSpins);
        World.Store.SetInt(ProfileKeys.NumberSpin, numberSpin);
        NumberSpinText.Text = Count(numberSpin);
        if (status == 1)
        {
            status = 0;
            World.Store.SetInt(ProfileKeys.StatusSpin, 0);
            numberVideo = Math.Min(numberVideo + 1, ProfileRules.MaxSpins);
            World.Store.SetInt(ProfileKeys.NumberVideo, numberVideo);
            VideoImage.SetActive(false);
        }
    }

    public void RewardVideo()
    {
        status = 0;
        World.Store.SetInt(ProfileKeys.StatusSpin, 0);
        AddSpin(1);
        VideoImage.SetActive(false);
    }

    public void Showinterstial() => StartRoutine(WaitForAd());

    public IEnumerator<Wait> WaitForAd() => AdPacing.WaitForAd(this, InterstitialClosed);

    public void InterstitialClosed(string advertiser) => AdPacing.LogClosed(World, advertiser);

    /// <summary>The wheel's angle in [0, 360), as the turn arithmetic expects it.</summary>
    public float WheelAngle
    {
        get => Normalize(Disc.LocalRotation);
        set => Disc.LocalRotation = Normalize(value);
    }

    // The video spin is earned by a reward video watched to the end, granted when it closes; a close that finds
    // video mode already left, or a video closed early, grants nothing.
    private void StartVideoAd()
    {
        if (AdPacing.RequestReward(this, () =>
            {
                if (status == 1) RewardVideo();
            }))
            return;
        if (InstanceSlot.IsLive(Notification.instance)) Notification.instance!.Below(AdPacing.NoVideoText);
    }

    private void SwitchGaugeOff()
    {
        for (var i = Math.Min(cout, Power.Length) - 1; i >= 0; i--) Power[i].SetActive(false);
        cout = 0;
    }

    private static float Normalize(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    private static string Count(int n) => Tr.Format("spin.turns", ("turns", n));

    private static void Click() => Sound(AudioSound.ClickButton);

    private static void Sound(AudioSound sound)
    {
        if (InstanceSlot.IsLive(AudioManager.instance)) AudioManager.instance!.PlaySound(sound);
    }
}
