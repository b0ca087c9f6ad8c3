/*
 * Keeps the battle-wide boss data: counters and totals for waves and bosses, the prefabs and
 * positions to create them from, and the last reported boss position. A static instance gives
 * other code access without a scene reference. SetPossitionBoss records the position and
 * GetPossitionBoss hands it out, which is how BattleBot learns where to aim.
 */
using System.Numerics;
using Emberfist.Engine.Core;
using Emberfist.Engine.Routines;
using Emberfist.Profile;

namespace Emberfist.Battle.Boss;

public sealed class BossController : Component
{
    /// <summary>
    /// Null until assigned, so readers must test it; BattleBot aims at (5, 0, 0) when there is no
    /// instance.
    /// </summary>
    public static BossController? instance;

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
    public ContentCatalog Catalog = null!;

    public void CreateBoss() { }
    public void BossDie() { }
    public Vector3 GetPossition(int value) => Vector3.Zero;
    public int GetLenghPossition() => Possition.Length;
    /// <summary>
    /// Stores a point one unit above the target, so (5, 0, 0) is kept as (5, 1, 0) and aiming uses
    /// the raised point.
    /// </summary>
    public void SetPossitionBoss(Vector3 target) => PossitionBoss = target + new Vector3(0, 1, 0);
    /// <summary>
    /// Gives (0, 0, 0) until a position has first been set.
    /// </summary>
    public Vector3 GetPossitionBoss() => PossitionBoss;
    public IEnumerator<Wait> WaitRequest() { yield break; }
    public void Showinterstial() { }
    public IEnumerator<Wait> WaitForAd() { yield break; }
    public void InterstitialClosed(string advertiser) { }
}
