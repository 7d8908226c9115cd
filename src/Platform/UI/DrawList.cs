using System.Numerics;
using System.Runtime.InteropServices;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.UI;

public enum DrawKind { Sprite, Text }

/// <summary>
/// One thing to draw. <see cref="Transform"/> maps the item's own space (origin at the node, y up, units of the
/// node) to world units; the item covers the rectangle of <see cref="Size"/> centred on that origin.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public float OutlineWidth;
    public ColorF OutlineColor;
    public Matrix3x2 Transform;
    public Vector2 Size;
    public ColorF Color;
    /// <summary>Index into <see cref="DrawList.Clips"/>, or -1.</summary>
    public int Clip;
    public SceneNode? Node;
}

/// <summary>A clip rectangle: the rectangle of <see cref="Size"/> under <see cref="Transform"/>, inside its parent clip.</summary>
public struct ClipRegion
{
    public Matrix3x2 Transform;
    public Vector2 Size;
    public int Parent;
}

/// <summary>Everything to draw this frame, back to front. Reused frame after frame.</summary>
public sealed class DrawList
{
    public List<DrawItem> Items { get; } = new();
    public List<ClipRegion> Clips { get; } = new();

    public void Add(in DrawItem item) => Items.Add(item);

    /// <summary>
    /// A new, empty item at the end of the list, filled in where it lies: an item is a large struct, and the many a
    /// frame draws are not worth copying twice each.
    /// </summary>
    public ref DrawItem AddEmpty()
    {
        int n = Items.Count;
        CollectionsMarshal.SetCount(Items, n + 1);
        ref var slot = ref CollectionsMarshal.AsSpan(Items)[n];
        slot = default;
        return ref slot;
    }

    /// <summary>A new item with what every kind has filled in; the caller adds what its kind draws.</summary>
    public ref DrawItem AddEmpty(DrawKind kind, in Matrix3x2 transform, Vector2 size, ColorF color, int clip, SceneNode node)
    {
        ref var item = ref AddEmpty();
        item.Kind = kind;
        item.Transform = transform;
        item.Size = size;
        item.Color = color;
        item.Clip = clip;
        item.Node = node;
        return ref item;
    }

    public void Clear()
    {
        Items.Clear();
        Clips.Clear();
    }
}

/// <summary>Anything that puts items on the draw list (images, text, particle emitters).</summary>
public interface IDrawable
{
    void AppendDraw(DrawList list, in Matrix3x2 world, int clip);
}
