namespace Emberfist.Engine.Core;

/// <summary>
/// A template: a recipe that builds a fresh copy of an object tree. Spawning runs the recipe on a new root,
/// places it, and only then wakes its components, so every copy starts from the authored values.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => $"Prefab({Name})";
}
