namespace Emberfist.Battle.Arena;

/// <summary>
/// The sorting orders of the battle's world pictures, back to front. Here, below the templates, the feel layer and
/// the fighters, since all of them draw between these.
/// </summary>
public static class DrawOrder
{
    public const int SortBackdrop = -100;
    public const int SortBoss = 0;
    public const int SortHero = 5;
    public const int SortProjectile = 10;
    public const int SortEffect = 20;
    public const int SortText = 30;
}
