/*
 * Drops a random pickup at a random spawn point after each random wait, for as long as the routine
 * runs. Each Item then drifts left and destroys itself once its lifetime is over.
 */
using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Engine;

namespace Emberfist.Battle.Hero;

/// <summary>
/// Varnok.Collect uses the number as an index into ItemManager.ItemEffect, so that array must keep
/// this order.
/// </summary>
public enum ItemS
{
    Coin = 0,
    HP = 1,
    KI = 2,
    HPKI = 3,
    Shield = 4,
}

public sealed class ItemManager : Component
{
    public static ItemManager? instance => InstanceSlot.Of<ItemManager>();

    public Prefab[] Item = [];
    public Transform[] PossistionItem = [];
    public Prefab[] ItemEffect = [];

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void Start() => StartRoutine(SpanItem());

    public IEnumerator<Wait> SpanItem()
    {
        while (true)
        {
            yield return Wait.Seconds(Dice.Of(World).Range(5, 10));
            var a = Dice.Of(World).Range(0, Item.Length);
            var b = Dice.Of(World).Range(0, PossistionItem.Length);
            Instantiate(Item[a], PossistionItem[b].Position);
        }
    }
}

public sealed class Item : Component
{
    public float timing;
    public float timeLife = 6f;
    public float movementSpeed;

    private static readonly Vector3 Drift = new(-1, 0, 0);

    protected override void Update()
    {
        // Scaling by the frame time makes movementSpeed units per second.
        Transform.Translate(Drift * movementSpeed * Time.DeltaTime);
        timing += Time.DeltaTime;
        if (timing >= timeLife) Destroy(GameObject);
    }
}
