using System.Collections;

namespace WardPals.Platform.SceneTree;

/// <summary>
/// A node's components, read-only. Its own enumerator is the list's struct one, so a foreach over a node's
/// components in a frame allocates nothing (an interface enumerator would be a box on the heap every time).
/// </summary>
public readonly struct ComponentList(List<Component> components) : IReadOnlyList<Component>
{
    public int Count => components.Count;
    public Component this[int index] => components[index];
    public List<Component>.Enumerator GetEnumerator() => components.GetEnumerator();
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => components.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => components.GetEnumerator();
}
