using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Battle.Arena;

// What each part of the battle offers the others. The fighters sit below the HUD and the feel layer, so they reach
// them through these faces; the managers are found by their slots (InstanceSlot.Offering), the feel layer as a
// service of the world. IsAlive and IsActiveAndEnabled are the component's own.

/// <summary>Where the hero stands, for the bosses' aim (the hero controller).</summary>
public interface IHeroAim
{
    bool IsAlive { get; }
    Vector3 GetPossitionHero();
}

/// <summary>Where the boss that moved last stands, for the hero's aim (the wave director).</summary>
public interface IBossAim
{
    Vector3 GetPossitionBoss();
}

/// <summary>What the battle HUD offers the fighters: the hero's card and bars, pickups and the result panels.</summary>
public interface IBattleHud
{
    bool IsAlive { get; }
    void RegisterName(string strName);
    void RegisterIcon(Sprite sprIcon);
    void RegisterHP(int value);
    void RegisterKI(int value);
    void RegisterSkill(int id);
    void UpdateHP(int value);
    void UpdateKI(int value);
    void Regen();
    void EatBeanHP();
    void EatBeanKI();
    void EatBeanHPandKI();
    void TakeCoin();
    void GameOver();
    void Victoria();
}

/// <summary>What the feel layer hears from the fight; it only ever draws. The fighters are passed as they are.</summary>
public interface IFightFeel
{
    bool IsAlive { get; }
    bool IsActiveAndEnabled { get; }
    void BossHit(Component boss, string tag, int damage, Vector3 at);
    void HeroHit(Component hero, string tag, int damage, Vector3 at, bool bigShot);
    void BossDown(Component boss, int damage);
    void HeroDown(Component? hero, Vector3 at);
    void CoinTaken(Vector3 at);
}

public static class FightFeel
{
    /// <summary>The live feel layer of a world, or null when the battle has none (tests, or a layer switched off).</summary>
    public static IFightFeel? Of(World world) =>
        world.Services.TryGet<IFightFeel>() is { IsAlive: true, IsActiveAndEnabled: true } feel ? feel : null;
}
