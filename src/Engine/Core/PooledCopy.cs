using System.Numerics;

namespace Emberfist.Engine;

/// <summary>
/// One copy of a pooled template as its recipe left it: the object tree, every node's name, tag, activity and local
/// placement, and each component's authored values, in the order the recipe added them.
/// </summary>
internal sealed class PooledCopy
{
    private readonly Node[] _nodes;
    private readonly Component[] _components;
    private readonly Component[] _authored;
    private readonly int[] _componentCounts;

    public PooledCopy(Prefab prefab, GameObject root, List<GameObject> tree, List<Component> added)
    {
        Prefab = prefab;
        Root = root;
        _nodes = new Node[tree.Count];
        _componentCounts = new int[tree.Count];
        for (var i = 0; i < tree.Count; i++)
        {
            var go = tree[i];
            var t = go.Transform;
            _nodes[i] = new Node(go, go.Name, go.Tag, go.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale, t.ChildrenSnapshot());
            _componentCounts[i] = go.Components.Count;
        }
        _components = added.ToArray();
        _authored = new Component[_components.Length];
        for (var i = 0; i < _components.Length; i++) _authored[i] = _components[i].CloneAuthored();
    }

    public Prefab Prefab { get; }
    public GameObject Root { get; }
    public Component[] Components => _components;

    /// <summary>Whether the copy went whole and unchanged in shape, so it can be handed out again.</summary>
    public bool CanReturn()
    {
        for (var i = 0; i < _nodes.Length; i++)
        {
            var go = _nodes[i].Object;
            if (!go.IsDestroyed || go.Components.Count != _componentCounts[i]) return false;
            if (i > 0 && go.Transform.Parent is { } p && !IsNode(p.GameObject)) return false;
        }
        return true;
    }

    /// <summary>Puts every node and component back as the recipe left them; the root is not yet placed in the world.</summary>
    public void Restore(ref int nextObjectId)
    {
        for (var i = 0; i < _nodes.Length; i++)
        {
            ref readonly var n = ref _nodes[i];
            var go = n.Object;
            go.IsDestroyed = go.IsDestroying = go.SurvivesSceneLoads = false;
            go.Id = nextObjectId++;
            go.Name = n.Name;
            go.Tag = n.Tag;
            go.RestoreActiveSelf(n.Active);
            if (i == 0) go.Transform.ClearParentForReuse();
            go.Transform.RestoreForReuse(n.Children, n.Position, n.Rotation, n.Scale);
        }
        for (var i = 0; i < _components.Length; i++) _components[i].ResetForReuse(_authored[i]);
    }

    private bool IsNode(GameObject go)
    {
        foreach (var n in _nodes)
            if (n.Object == go) return true;
        return false;
    }

    private readonly record struct Node(
        GameObject Object, string Name, string Tag, bool Active, Vector3 Position, float Rotation, Vector3 Scale, Transform[] Children);
}
