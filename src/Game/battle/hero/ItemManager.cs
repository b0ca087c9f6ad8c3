/*
 * Lists the pickup kinds and keeps the prefabs, positions and per-item timing for them, with a
 * static instance for access from elsewhere.
 */
using Emberfist.Engine.Core;
using Emberfist.Engine.Routines;

namespace Emberfist.Battle.Hero;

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
    public static ItemManager? instance;

    public Prefab[] Item = [];
    public Transform[] PossistionItem = [];
    public Prefab[] ItemEffect = [];

    public IEnumerator<Wait> SpanItem() { yield break; }
}

public sealed class Item : Component
{
    public float timing;
    /// <summary>
    /// Each item has its own copy, so a prefab or creator can override 6 for one item alone.
    /// </summary>
    public float timeLife = 6f;
    public float movementSpeed;
}
