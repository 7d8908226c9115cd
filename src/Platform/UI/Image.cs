using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.UI;

/// <summary>An image widget: draws its sprite stretched over the node's rectangle, tinted by its colour.</summary>
public sealed class Image : Component, IDrawable
{
    public Sprite? sprite;
    public ColorF color = ColorF.White;
    /// <summary>Whether taps and drags can land on this widget.</summary>
    public bool raycastTarget = true;

    /// <summary>Makes the node's rectangle the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) Node.Size = sprite.NativeSize;
    }

    public void AppendDraw(DrawList list, in System.Numerics.Matrix3x2 world, int clip)
    {
        if (sprite == null || color.A <= 0f) return;
        list.AddEmpty(DrawKind.Sprite, world, Node.Size, color, clip, Node).Sprite = sprite;
    }
}
