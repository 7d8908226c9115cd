using System.Globalization;
using System.Numerics;
using System.Xml;

namespace WardPals.Platform.Resources;

/// <summary>
/// Checks an SVG file far enough to know it can be drawn: well-formed XML to the last tag, an svg root, and a
/// width and height that are positive numbers (the sprite's native size). The reason for a refusal is in words.
/// </summary>
public static class SvgInfo
{
    public static Vector2? ReadSize(string file, out string? reason) => ReadSize(file, out reason, out _);

    /// <summary>
    /// Also says whether the picture is one flat colour over its whole area (a veil, a plain wall): one rectangle
    /// covering the view box, filled with a plain colour and no stroke. Such a picture is drawn as a fill, not a texture.
    /// </summary>
    public static Vector2? ReadSize(string file, out string? reason, out UI.ColorF? flatColour)
    {
        reason = null;
        flatColour = null;
        // No DTDs and no outside entities: a picture never needs them, and they can make a reader fetch or expand.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var reader = XmlReader.Create(file, settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
                return Refuse($"its root element is <{reader.LocalName}>, not <svg>", out reason);
            var w = Length(reader.GetAttribute("width"));
            var h = Length(reader.GetAttribute("height"));
            if (w == null || h == null) return Refuse("its <svg> has no plain width and height in pixels", out reason);
            if (w <= 0 || h <= 0) return Refuse($"its size {w} x {h} has no area", out reason);
            var viewBox = reader.GetAttribute("viewBox");
            if (viewBox != null && !ViewBoxHasArea(viewBox)) return Refuse($"its viewBox '{viewBox}' has no area", out reason);
            var box = viewBox != null ? Numbers(viewBox) : new[] { 0f, 0f, w.Value, h.Value };
            var flat = new FlatScan(box);
            // The body too: a file cut short or broken inside is refused now, not when drawn.
            while (reader.Read())
                if (reader.NodeType == XmlNodeType.Element) flat.See(reader);
            flatColour = flat.Colour;
            return new Vector2(w.Value, h.Value);
        }
        catch (XmlException e) { return Refuse($"it is not well-formed XML ({e.Message})", out reason); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Refuse($"it cannot be read ({e.Message})", out reason); }
    }

    private static Vector2? Refuse(string why, out string reason)
    {
        reason = why;
        return null;
    }

    private static float? Length(string? text)
    {
        if (text == null) return null;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2].TrimEnd();
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;
    }

    private static bool ViewBoxHasArea(string viewBox) => Numbers(viewBox) is { } n && n[2] > 0 && n[3] > 0;

    private static float[]? Numbers(string viewBox)
    {
        var parts = viewBox.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        var n = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]) || !float.IsFinite(n[i])) return null;
        return n;
    }

    /// <summary>Watches the elements go by: flat while the only thing drawn is one plain rectangle over the whole box.</summary>
    private sealed class FlatScan(float[]? box)
    {
        private bool _spoilt = box == null;
        private UI.ColorF? _colour;

        public UI.ColorF? Colour => _spoilt ? null : _colour;

        public void See(XmlReader e)
        {
            if (_spoilt) return;
            switch (e.LocalName)
            {
                case "g":
                    // A group that only sets how strokes join changes nothing a rectangle fill shows.
                    if (e.MoveToFirstAttribute())
                        do { if (!e.LocalName.StartsWith("stroke-", StringComparison.Ordinal) && e.LocalName != "xmlns") _spoilt = true; }
                        while (e.MoveToNextAttribute());
                    e.MoveToElement();
                    break;
                case "rect" when _colour == null:
                    _colour = Rect(e);
                    _spoilt = _colour == null;
                    break;
                default:
                    _spoilt = true;
                    break;
            }
        }

        private UI.ColorF? Rect(XmlReader e)
        {
            float At(string name) => Length(e.GetAttribute(name)) ?? (name is "x" or "y" ? 0f : float.NaN);
            if (At("x") > box![0] || At("y") > box[1] || At("x") + At("width") < box[0] + box[2] || At("y") + At("height") < box[1] + box[3]) return null;
            if (e.GetAttribute("stroke") is { } stroke && stroke != "none") return null;
            if (e.GetAttribute("transform") != null || e.GetAttribute("style") != null || e.GetAttribute("rx") != null) return null;
            var fill = e.GetAttribute("fill");
            if (fill is not { Length: 7 } || fill[0] != '#' || !uint.TryParse(fill.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb)) return null;
            float alpha = (Length(e.GetAttribute("fill-opacity")) ?? 1f) * (Length(e.GetAttribute("opacity")) ?? 1f);
            if (alpha is < 0f or > 1f) return null;
            return new UI.ColorF((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
        }
    }
}
