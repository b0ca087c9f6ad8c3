using System.Numerics;
using Emberfist.Ads;
using Emberfist.Audio;
using Emberfist.Battle.Arena;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Profile;
using BossFighter = Emberfist.Battle.Boss.Boss;

namespace Emberfist.Battle.Boss;

public sealed class BossController : Component, IBossAim
{
    public static BossController? instance => InstanceSlot.Of<BossController>();

    public int CouterWaweCreate;
    public int CouterBossCreate;
    public int CouterBossDie;
    public int totalBoss;
    public int totalWawe;
    public Vector3 PossitionBoss;
    public Transform CreatePossision = null!;
    public Prefab[] Boss = [];
    public Transform[] Possition = [];
    public Prefab DamageTakeText = null!;
    public InformationBossLevel InforLeveBoss = null!;
    public InformationBoss InforBoss = null!;

    /// <summary>Where the boss skill templates named by the boss table are found.</summary>
    public ContentCatalog Catalog { get; set; } = null!;

    // Opens the victory panel; tests put their own here to watch the end of the battle.
    internal Action ShowVictory = static () =>
    {
        if (InstanceSlot.Offering<IBattleHud>() is { IsAlive: true } ui) ui.Victoria();
    };

    private static readonly Vector3 Up = new(0, 1, 0);

    // Past the last level there is no row; the battle replays the last one rather than fall over.
    private InforBossLevel Level =>
        InforLeveBoss.BossLevel[Math.Clamp(GameManager.LevelSelect, 0, InforLeveBoss.BossLevel.Length - 1)];

    private DetailWave CurrentWave => Level.NumberWawe[CouterWaweCreate].Wave;

    protected override void Awake() => InstanceSlot.Claim(this);

    // From the last death until the victory panel opens no pushed ad may come; the panel then holds them itself.
    private bool _victoryPending;

    protected override void Start()
    {
        AdPacing.HoldWhile(this, () => _victoryPending);
        totalWawe = Level.NumberWawe.Length;
        totalBoss = CurrentWave.BossWave.Length;
        CreateBoss();
    }

    public void CreateBoss()
    {
        switch (CurrentWave.stypeboss)
        {
            case StypeBoss.None:
                SpawnOne();
                CouterBossCreate++;
                break;
            case StypeBoss.All:
                for (var i = 0; i < totalBoss; i++)
                {
                    SpawnOne();
                    CouterBossCreate++;
                }
                break;
        }
    }

    private void SpawnOne()
    {
        var record = CurrentWave.BossWave[CouterBossCreate];
        var copy = Instantiate(Boss[record.IdBoss], CreatePossision.Position - Up, 0f, Transform);
        // The boss reads these on its first frame, which comes after this call.
        var fighter = copy.GetComponentInChildren<BossFighter>()!;
        fighter.Power = record.Power;
        fighter.HP = record.HeardPoint;
    }

    public void BossDie()
    {
        CouterBossDie++;
        var lastWave = totalWawe - 1;
        if (CouterWaweCreate > lastWave) return;

        var cleared = false;
        switch (CurrentWave.stypeboss)
        {
            case StypeBoss.None:
                if (CouterBossDie < totalBoss)
                {
                    CreateBoss();
                    return;
                }
                cleared = CouterBossDie == totalBoss;
                break;
            case StypeBoss.All:
                cleared = CouterBossDie == totalBoss;
                break;
        }
        if (!cleared) return;

        if (CouterWaweCreate < lastWave)
        {
            CouterWaweCreate++;
            CouterBossCreate = 0;
            CouterBossDie = 0;
            totalWawe = Level.NumberWawe.Length;
            totalBoss = CurrentWave.BossWave.Length;
            CreateBoss();
            return;
        }

        if (InstanceSlot.IsLive(AudioManager.instance)) AudioManager.instance!.PlayMusic(AudioMusic.Victoria);
        _victoryPending = true;
        StartRoutine(WaitRequest());
    }

    public Vector3 GetPossition(int value) => Possition[value].Position - Up;
    public int GetLenghPossition() => Possition.Length;
    public void SetPossitionBoss(Vector3 target) => PossitionBoss = target + Up;
    public Vector3 GetPossitionBoss() => PossitionBoss;

    public IEnumerator<Wait> WaitRequest()
    {
        yield return Wait.Seconds(1.5f);
        try
        {
            Showinterstial();
        }
        catch (Exception)
        {
            // No advert must keep the player from the victory panel.
        }
        Time.TimeScale = 0f;
        ShowVictory();
        _victoryPending = false;
    }

    public void Showinterstial() => StartRoutine(WaitForAd());

    public IEnumerator<Wait> WaitForAd() => AdPacing.WaitForAd(this, InterstitialClosed);

    public void InterstitialClosed(string advertiser) => AdPacing.LogClosed(World, advertiser);
}
