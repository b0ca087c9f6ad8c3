using Emberfist.Engine.Core;

namespace Emberfist.Engine.Physics;

/// <summary>
/// Trigger contacts. Each frame that game time runs, overlapping pairs are found with a sweep along x;
/// a pair that did not touch in the previous contact pass gets one enter event on each side.
/// Enabling a collider that already overlaps starts a new contact, so it fires too.
/// </summary>
public sealed class Physics2D
{
    private readonly List<Collider2D> _colliders = new(64);
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();
    private Shape2D[] _shapes = new Shape2D[64];
    private Collider2D[] _live = new Collider2D[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private readonly List<(Collider2D A, Collider2D B)> _enters = new(32);
    private int _nextId = 1;
    private bool _dirty;

    public int ColliderCount => _colliders.Count;

    /// <summary>The enabled colliders of active objects under a world point, in registration order.</summary>
    public void OverlapPoint(System.Numerics.Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        foreach (var c in _colliders)
            if (c.Enabled && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy && c.ContainsPoint(point)) results.Add(c);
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
        var n = 0;
        foreach (var c in _colliders)
        {
            if (!c.Enabled || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            if (n == _live.Length) Grow();
            _live[n] = c;
            _shapes[n] = c.ComputeShape();
            _keys[n] = _shapes[n].Min.X;
            _order[n] = n;
            n++;
        }

        Array.Sort(_keys, _order, 0, n);
        _current.Clear();
        _enters.Clear();
        for (var i = 0; i < n; i++)
        {
            var ia = _order[i];
            ref readonly var a = ref _shapes[ia];
            for (var j = i + 1; j < n; j++)
            {
                var ib = _order[j];
                ref readonly var b = ref _shapes[ib];
                if (b.Min.X > a.Max.X) break;
                if (!Shape2D.Overlap(a, b)) continue;
                var ca = _live[ia];
                var cb = _live[ib];
                if (ca.GameObject == cb.GameObject) continue;
                var key = PairKey(ca.ColliderId, cb.ColliderId);
                _current.Add(key);
                if (!_previous.Contains(key)) _enters.Add(ca.ColliderId < cb.ColliderId ? (ca, cb) : (cb, ca));
            }
        }
        (_previous, _current) = (_current, _previous);
        Array.Clear(_live, 0, n);

        // Dispatch after detection, so handlers that destroy or disable things do not disturb this pass.
        foreach (var (a, b) in _enters)
        {
            Dispatch(a, b);
            Dispatch(b, a);
        }
        _enters.Clear();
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
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }
}
