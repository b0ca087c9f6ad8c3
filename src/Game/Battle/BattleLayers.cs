using Emberfist.Engine;

namespace Emberfist.Battle;

/// <summary>
/// The battle's collision layers and which of them meet. Only pairs some trigger handler reacts to are looked
/// for: a side's shots never test against each other, pickups only against the hero.
/// </summary>
public static class BattleLayers
{
    public const int Hero = 1;
    public const int Boss = 2;
    public const int HeroShot = 3;
    public const int BossShot = 4;
    public const int Pickup = 5;

    public static void Configure(Physics2D physics)
    {
        physics.SetLayerMeetsOnly(Hero, BossShot, Pickup);
        physics.SetLayerMeetsOnly(Boss, HeroShot);
        // Hero bolts cancel boss bolts in flight.
        physics.SetLayerMeetsOnly(HeroShot, Boss, BossShot);
        physics.SetLayerMeetsOnly(BossShot, Hero, HeroShot);
        physics.SetLayerMeetsOnly(Pickup, Hero);
    }
}
