using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Rewards.Daily;

/// <summary>
/// The seven-day calendar: one claim per calendar day, the cycle moving on only when a day is claimed. The full date
/// of the last claim is kept beside its day of the month: a new month's same day pays, and a clock set back pays
/// nothing until the real date has passed the last claim.
/// </summary>
public sealed class RewardDaily : Component
{
    public const int Days = 7;

    public Label AmountDayRewardText = null!;
    public Label AmountRewardText = null!;
    public Image IconDayRewardImage = null!;
    public Image IconRewardImage = null!;
    public GameObject DetailRewardDaily = null!;
    public GameObject Reward = null!;
    public GameObject RedNotiDaily = null!;
    public int[] idReward = [];
    public int[] AmountReward = [];
    public Sprite[] IconRewardSprite = [];
    public Sprite[] IconDayRewardSprite = [];
    public GameObject[] Confirm = [];

    private int Today => World.Clock.GetLocalNow().Day;

    /// <summary>
    /// Whether today may be claimed. Only a date after the last claim's pays; a profile from before full dates were
    /// kept falls back to its day of the month for that one comparison.
    /// </summary>
    public bool Claimable
    {
        get
        {
            var last = ProfileRules.Read(World, ProfileKeys.DateGotDailyLast);
            if (last == 0) return Today != GameManager.DayGotDailyLast;
            return ProfileRules.DateOf(World.Clock.GetLocalNow()) > last;
        }
    }

    protected override void Start()
    {
        var store = World.Store;
        if (!store.HasKey(ProfileKeys.RedNotiDaily)) store.SetInt(ProfileKeys.RedNotiDaily, 0);

        var got = GameManager.AmountGotDaily;
        for (var i = 0; i < got && i < Confirm.Length; i++) Confirm[i].SetActive(true);

        if (!Claimable)
        {
            if (ProfileRules.Read(World, ProfileKeys.RedNotiDaily) == 1) RedNotiDaily.SetActive(false);
            return;
        }

        var d = got;
        store.SetInt(ProfileKeys.RedNotiDaily, 0);
        DetailRewardDaily.SetActive(true);
        var amount = AmountReward[d];
        Words.Bind(AmountRewardText, () => Tr.Number(amount));
        IconRewardImage.Sprite = IconRewardSprite[d];
        Words.Bind(AmountDayRewardText, () => Tr.Format("daily.day", ("day", d + 1)));
        IconDayRewardImage.Sprite = IconDayRewardSprite[d];
        Reward.SetActive(true);
        AudioManager.instance?.PlaySound(AudioSound.Success);
    }

    public void ButtonComfirm()
    {
        var d = GameManager.AmountGotDaily;
        Click();
        // One claim per day, however often the confirmation arrives.
        if (!Claimable)
        {
            Reward.SetActive(false);
            return;
        }
        switch (idReward[d])
        {
            case 2:
                GameManager.UpdateBean(AmountReward[d]);
                RewardScreen.Of(World)?.UpdateBean();
                break;
            case 1:
                GameManager.UpdateGem(AmountReward[d]);
                RewardScreen.Of(World)?.UpdateGem();
                break;
            case 0:
                GameManager.UpdateCoin(AmountReward[d]);
                RewardScreen.Of(World)?.UpdateCoin();
                break;
        }
        GameManager.AmountGotDaily = d <= 5 ? d + 1 : 0;
        GameManager.DayGotDailyLast = Today;
        World.Store.SetInt(ProfileKeys.DateGotDailyLast, ProfileRules.DateOf(World.Clock.GetLocalNow()));
        Reward.SetActive(false);
        Confirm[d].SetActive(true);
    }

    public void RewardDailyButton()
    {
        Click();
        DetailRewardDaily.SetActive(true);
        if (ProfileRules.Read(World, ProfileKeys.RedNotiDaily) == 0)
        {
            RedNotiDaily.SetActive(false);
            World.Store.SetInt(ProfileKeys.RedNotiDaily, 1);
        }
    }

    public void BackButton()
    {
        Click();
        DetailRewardDaily.SetActive(false);
    }

    private static void Click() => AudioManager.instance?.PlaySound(AudioSound.ClickButton);
}
