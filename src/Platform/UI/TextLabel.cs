using WardPals.Platform.SceneTree;

namespace WardPals.Platform.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text in the game's font, centred vertically in the node's rectangle.</summary>
public sealed class TextLabel : Component, IDrawable
{
    public string text = "";
    /// <summary>Height of a line in design units.</summary>
    public float fontSize = 64f;
    public ColorF color = new(0.353f, 0.243f, 0.212f); // warm brown of the outlines
    public TextAlign align = TextAlign.Center;
    /// <summary>A soft outline around the letters, in design units (0 for none).</summary>
    public float outlineWidth;
    public ColorF outlineColor = ColorF.White;

    public void AppendDraw(DrawList list, in System.Numerics.Matrix3x2 world, int clip)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f) return;
        ref var item = ref list.AddEmpty(DrawKind.Text, world, Node.Size, color, clip, Node);
        item.Text = text;
        item.FontSize = fontSize;
        item.Align = align;
        item.OutlineWidth = outlineWidth;
        item.OutlineColor = outlineColor;
    }
}
