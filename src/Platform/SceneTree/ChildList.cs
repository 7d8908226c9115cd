using System.Collections;

namespace WardPals.Platform.SceneTree;

/// <summary>
/// A node's children, read-only, with the list's struct enumerator: hit testing and the tree walks run a foreach
/// over every node's children each frame, and an interface enumerator would be a heap box per node.
/// </summary>
public readonly struct ChildList(List<SceneNode> children) : IReadOnlyList<SceneNode>
{
    public int Count => children.Count;
    public SceneNode this[int index] => children[index];
    public List<SceneNode>.Enumerator GetEnumerator() => children.GetEnumerator();
    IEnumerator<SceneNode> IEnumerable<SceneNode>.GetEnumerator() => children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();
}
