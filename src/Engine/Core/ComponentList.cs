using System.Collections;

namespace Emberfist.Engine;

/// <summary>
/// A game object's components in the order they were added: a view of its own list, not a copy. A struct with plain
/// members, so the loops that walk every object each frame index it directly instead of through an interface.
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private readonly List<Component> _items;

    internal ComponentList(List<Component> items) => _items = items;

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    public List<Component>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
