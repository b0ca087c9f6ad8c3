namespace Emberfist.Engine;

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

    /// <summary>
    /// Destroyed copies are kept by the world and handed out again, reset to the values the recipe set, with their
    /// created and first-frame hooks run again as on a new copy. Only for copies nobody keeps a reference to after
    /// they go (shots, effects), whose scripts add no components or children of their own. Fields go back to what
    /// they held when the recipe finished; a list a script fills is the same list in every life, so such scripts
    /// clear it themselves in their created hook.
    /// </summary>
    public bool Pooled { get; init; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => $"Prefab({Name})";
}
