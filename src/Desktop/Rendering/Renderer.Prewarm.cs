using System.Numerics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Desktop.Rendering;

/// <summary>Making art ahead: a draw list's or a template's sprites and font sizes asked for before they are drawn.</summary>
public sealed partial class Renderer
{
    /// <summary>
    /// Asks for every sprite and font size of a draw list to be made, on the workers, without drawing (before a screen
    /// shows). It touches no GL, so it may run before the window is open.
    /// </summary>
    public void Prewarm(DrawList list, Camera camera, bool withText = true)
    {
        var toScreen = camera.WorldToScreenMatrix;
        foreach (var item in list.Items)
        {
            var m = item.Transform * toScreen;
            if (item.Kind == DrawKind.Sprite && item.Sprite is { FlatColour: null } sprite)
            {
                float ppu = PixelsPerSvgUnit(sprite, item.Size, m);
                sprites.Prewarm(sprite, ppu, urgent: true, ArtGroup(item.Node), shown: ShownIn(sprite, ppu, item.Size, m, camera.ViewportWidth, camera.ViewportHeight));
            }
            else if (item.Kind == DrawKind.Text && withText && item.Text != null) fonts.Prewarm(item.FontSize * new Vector2(m.M21, m.M22).Length() * PixelDensity, item.Text, ArtGroup(item.Node), shownNext: true);
        }
    }

    /// <summary>
    /// Asks, at low priority, for the rasters a template will need when it is opened (inactive parts included,
    /// they may be shown later), so a screen switch finds its art ready.
    /// </summary>
    public void PrewarmTemplate(SceneNode prototype, Camera camera)
    {
        // A template without a canvas of its own (an overlay, which opens under the hub's canvas) is laid out in
        // design units all the same: measure it as placed under one. Nothing made ahead is larger than the window,
        // which bounds any guess that is still off.
        int maxSide = (int)MathF.Ceiling(Math.Max(camera.ViewportWidth, camera.ViewportHeight) * PixelDensity);
        var toScreen = prototype.GetComponent<WardPals.Platform.UI.Canvas>() != null
            ? camera.WorldToScreenMatrix
            : Matrix3x2.CreateScale(WardPals.Platform.UI.Canvas.DesignToWorld) * camera.WorldToScreenMatrix;
        // A screen is opened as a clone with its template's name, which is the name its art is drawn under.
        PrewarmTemplate(prototype, toScreen, maxSide, prototype.Name ?? "");
    }

    private void PrewarmTemplate(SceneNode node, in Matrix3x2 toScreen, int maxSide, string group)
    {
        foreach (var c in node.Components)
        {
            if (c is WardPals.Platform.UI.Image { sprite: { FlatColour: null } sprite } image)
                sprites.Prewarm(sprite, PixelsPerSvgUnit(sprite, image.Node.Size, image.Node.WorldMatrix * toScreen), urgent: false, group, maxSide);
            else if (c is TextLabel { text.Length: > 0 } label) PrewarmText(label, c.Node.WorldMatrix * toScreen, group);
            else PrewarmFieldSprites(c, c.Node.WorldMatrix * toScreen, maxSide, group);
        }
        foreach (var child in node.Children) PrewarmTemplate(child, toScreen, maxSide, group);
    }

    // Big text (a title, a pop-up's word) has its own letters' font, which no other size stands in for as well: it is
    // made on the font builder's thread now. Smaller text shares the full set of letters at its size, which a near
    // size stands in for until it is made.
    private void PrewarmText(TextLabel label, in Matrix3x2 m, string group)
    {
        float px = label.fontSize * new Vector2(m.M21, m.M22).Length() * PixelDensity;
        if (FontCache.Bucket(px) >= FontCache.OwnGlyphsFrom) fonts.Prewarm(px, label.text, group);
    }

    // Frame sequences and swapped pictures live in a screen's fields, not on its nodes: warm them too, at the size
    // of their owner's node, so the first frame of an animation is not drawn empty while it is rasterised.
    private void PrewarmFieldSprites(Component component, in Matrix3x2 m, int maxSide, string group)
    {
        foreach (var field in component.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (field.FieldType == typeof(Sprite) && field.GetValue(component) is Sprite one)
                sprites.Prewarm(one, PixelsPerSvgUnit(one, one.NativeSize, m), urgent: false, group, maxSide);
            else if (field.FieldType == typeof(Sprite[]) && field.GetValue(component) is Sprite[] many)
                foreach (var s in many)
                    if (s != null) sprites.Prewarm(s, PixelsPerSvgUnit(s, s.NativeSize, m), urgent: false, group, maxSide);
        }
    }
}
