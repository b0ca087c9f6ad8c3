/*
 * Holds the player's side of the battle: the active hero, its position, its place in the
 * transformation order, and the tables and prefabs heroes come from. BattleBot reads it through
 * the static instance and needs both isLive and a non-null varnok before it acts.
 */
using System.Numerics;
using Emberfist.Engine.Core;
using Emberfist.Engine.Routines;
using Emberfist.Profile;

namespace Emberfist.Battle.Hero;

public sealed class PlayerController : Component
{
    public static PlayerController? instance;

    /// <summary>
    /// The bot asks for a transformation only while this is below the unlocked count minus one:
    /// with 3 unlocked, 0 and 1 qualify and 2 does not.
    /// </summary>
    public int OrderHeroActive;
    public bool OrvathUpgrade;
    public GameObject? VarnokLive;
    public Vector3 PossitionVarnokLive;
    public Varnok? varnok;
    public bool isLive = true;
    public Transform StartPosition = null!;
    public Transform CreatePosition = null!;
    public InformationHero InforHero = null!;
    public GameObject Upgrade = null!;
    public Prefab Heal = null!;
    public Prefab[] VarnokHero = [];

    /// <summary>Where the skill templates and icons named by the hero table are found.</summary>
    public ContentCatalog Catalog = null!;

    public void InitCreateVarnok() { }
    public void InitOrderActive() { }
    public void ControlMovement(Vector3 target) { }
    public void CastSkill(int skill, int ManaLive) { }
    public void PossitionHero(Vector3 target) { }
    /// <summary>
    /// Returns the stored field, not the transform of VarnokLive, so it is only as fresh as the
    /// last write to PossitionVarnokLive.
    /// </summary>
    public Vector3 GetPossitionHero() => PossitionVarnokLive;
    public void RegisterUpgradeHero() { }
    public void UpgradeHero() { }
    public void VarnokDie() { }
    public IEnumerator<Wait> WaitRequest() { yield break; }
    public void UseImmortal() { }
    public void UseBean() { }
}
