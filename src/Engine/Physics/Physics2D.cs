
namespace Emberfist.Engine;

/// <summary>
/// Trigger contacts. Each frame that game time runs, colliders are grouped by layer and each group is sorted
/// along x; only groups whose layers meet are swept against each other, so shots of one side never test
/// against their own kind. A pair that did not touch in the previous contact pass gets one enter event on each
/// side. Enabling a collider that already overlaps starts a new contact, so it fires too.
/// Enters are dispatched in the order of the colliders' registration, whatever the sweep found first.
/// </summary>
public sealed class Physics2D
{
    public const int LayerCount = 32;

    private readonly List<Collider2D> _colliders = new(64);
    private readonly uint[] _meets = new uint[LayerCount];
    private readonly int[] _layerCount = new int[LayerCount];
    private readonly int[] _layerStart = new int[LayerCount];
    private readonly int[] _layerFill = new int[LayerCount];
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();
    private Shape2D[] _shapes = new Shape2D[64];
    private Collider2D[] _live = new Collider2D[64];
    private int[] _liveLayer = new int[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private Enter[] _enters = new Enter[32];
    private int _enterCount;
    private int _nextId = 1;
    private bool _dirty;

    public Physics2D() => Array.Fill(_meets, uint.MaxValue);

    public int ColliderCount => _colliders.Count;

    /// <summary>Whether colliders on these two layers look for contacts with each other. All layers meet until told otherwise.</summary>
    public bool LayersMeet(int a, int b) => (_meets[CheckLayer(a)] & (1u << CheckLayer(b))) != 0;

    /// <summary>Sets both directions of the matrix at once, since a contact belongs to both sides.</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (meet)
        {
            _meets[a] |= 1u << b;
            _meets[b] |= 1u << a;
        }
        else
        {
            _meets[a] &= ~(1u << b);
            _meets[b] &= ~(1u << a);
        }
    }

    /// <summary>The layer meets only the listed ones (and those that later ask for it).</summary>
    public void SetLayerMeetsOnly(int layer, params ReadOnlySpan<int> others)
    {
        for (var b = 0; b < LayerCount; b++) SetLayersMeet(layer, b, false);
        foreach (var b in others) SetLayersMeet(layer, b, true);
    }

    /// <summary>The enabled colliders of active objects under a world point, in registration order.</summary>
    public void OverlapPoint(System.Numerics.Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        foreach (var c in _colliders)
            if (c.Enabled && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy && c.ContainsPoint(point)) results.Add(c);
    }

    internal static int CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        return layer;
    }

    internal void Register(Collider2D c)
    {
        c.ColliderId = _nextId++;
        _colliders.Add(c);
    }

    internal void MarkDirty() => _dirty = true;

    internal void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _colliders.RemoveAll(static c => c.GameObject.IsDestroyed);
    }

    internal void Step()
    {
        var n = Gather();
        _current.Clear();
        _enterCount = 0;
        for (var a = 0; a < LayerCount; a++)
        {
            if (_layerCount[a] == 0) continue;
            var meets = _meets[a] >> a;
            for (var b = a; meets != 0; b++, meets >>= 1)
            {
                if ((meets & 1) == 0 || _layerCount[b] == 0) continue;
                if (a == b) SweepWithin(a);
                else SweepBetween(a, b);
            }
        }
        (_previous, _current) = (_current, _previous);
        Array.Clear(_live, 0, n);

        // Dispatch after detection, so handlers that destroy or disable things do not disturb this pass.
        var enters = _enters.AsSpan(0, _enterCount);
        enters.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        foreach (ref readonly var e in enters)
        {
            Dispatch(e.A, e.B);
            Dispatch(e.B, e.A);
        }
        enters.Clear();
        _enterCount = 0;
    }

    // Live colliders into contiguous runs per layer, each run sorted by its left edge.
    private int Gather()
    {
        Array.Clear(_layerCount);
        var n = 0;
        foreach (var c in _colliders)
        {
            if (!c.Enabled || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            if (n == _live.Length) Grow();
            _live[n] = c;
            _shapes[n] = c.ComputeShape();
            _liveLayer[n] = c.Layer;
            _layerCount[c.Layer]++;
            n++;
        }

        var start = 0;
        for (var l = 0; l < LayerCount; l++)
        {
            _layerStart[l] = _layerFill[l] = start;
            start += _layerCount[l];
        }
        for (var i = 0; i < n; i++)
        {
            var slot = _layerFill[_liveLayer[i]]++;
            _order[slot] = i;
            _keys[slot] = _shapes[i].Min.X;
        }
        for (var l = 0; l < LayerCount; l++)
            if (_layerCount[l] > 1) Array.Sort(_keys, _order, _layerStart[l], _layerCount[l]);
        return n;
    }

    private void SweepWithin(int layer)
    {
        var end = _layerStart[layer] + _layerCount[layer];
        for (var i = _layerStart[layer]; i < end; i++)
        {
            var ia = _order[i];
            var maxX = _shapes[ia].Max.X;
            for (var j = i + 1; j < end && _keys[j] <= maxX; j++) Test(ia, _order[j]);
        }
    }

    // Two sorted runs walked together by left edge: each pair is tested once, by whichever member starts first.
    private void SweepBetween(int la, int lb)
    {
        int i = _layerStart[la], endA = i + _layerCount[la];
        int j = _layerStart[lb], endB = j + _layerCount[lb];
        while (i < endA && j < endB)
        {
            if (_keys[i] <= _keys[j])
            {
                var ia = _order[i];
                var maxX = _shapes[ia].Max.X;
                for (var k = j; k < endB && _keys[k] <= maxX; k++) Test(ia, _order[k]);
                i++;
            }
            else
            {
                var ib = _order[j];
                var maxX = _shapes[ib].Max.X;
                for (var k = i; k < endA && _keys[k] <= maxX; k++) Test(_order[k], ib);
                j++;
            }
        }
    }

    private void Test(int ia, int ib)
    {
        if (!Shape2D.Overlap(_shapes[ia], _shapes[ib])) return;
        var ca = _live[ia];
        var cb = _live[ib];
        if (ca.GameObject == cb.GameObject) return;
        var key = PairKey(ca.ColliderId, cb.ColliderId);
        _current.Add(key);
        if (_previous.Contains(key)) return;
        if (_enterCount == _enters.Length) Array.Resize(ref _enters, _enterCount * 2);
        _enters[_enterCount++] = ca.ColliderId < cb.ColliderId ? new Enter(key, ca, cb) : new Enter(key, cb, ca);
    }

    private static void Dispatch(Collider2D self, Collider2D other)
    {
        var components = self.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.AwakeCalled && c.Enabled && HookTable.For(c.GetType()).HasTrigger) c.RunTriggerEnter(other);
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Grow()
    {
        var size = _live.Length * 2;
        Array.Resize(ref _live, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _liveLayer, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }

    private readonly record struct Enter(long Key, Collider2D A, Collider2D B);
}
