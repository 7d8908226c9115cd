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
    public static Vector2? ReadSize(string file, out string? reason) => ReadSize(file, out reason, out _, out _);

    public static Vector2? ReadSize(string file, out string? reason, out UI.ColorF? flatColour) => ReadSize(file, out reason, out flatColour, out _);

    /// <summary>
    /// Also says whether the picture is one flat colour over its whole area (a veil, a plain wall): one rectangle
    /// covering the view box, filled with a plain colour and no stroke. Such a picture is drawn as a fill, not a texture.
    /// </summary>
    /// <param name="opaque">The picture's first shape is an opaque rectangle over the whole area: nothing shows through it.</param>
    public static Vector2? ReadSize(string file, out string? reason, out UI.ColorF? flatColour, out bool opaque)
    {
        reason = null;
        flatColour = null;
        opaque = false;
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
            opaque = flat.Opaque;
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

    /// <summary>
    /// Watches the elements go by. Flat while the only thing drawn is one plain rectangle over the whole box; opaque when
    /// the first thing drawn is a rectangle over the whole box whose paint (a colour, or a gradient of opaque stops)
    /// lets nothing through.
    /// </summary>
    private sealed class FlatScan(float[]? box)
    {
        private bool _spoilt = box == null;
        private bool _first = true;
        private UI.ColorF? _colour;
        private int _defsDepth = -1;
        private string? _gradient;
        private readonly HashSet<string> _seeThroughGradients = new(StringComparer.Ordinal);

        public UI.ColorF? Colour => _spoilt ? null : _colour;
        public bool Opaque { get; private set; }

        public void See(XmlReader e)
        {
            if (_defsDepth >= 0 && e.Depth <= _defsDepth) _defsDepth = -1;
            if (_defsDepth >= 0)
            {
                // Paint servers: remember which gradients let anything through.
                if (e.LocalName is "linearGradient" or "radialGradient") _gradient = e.GetAttribute("id");
                else if (e.LocalName == "stop" && _gradient != null && (Length(e.GetAttribute("stop-opacity")) ?? 1f) < 1f) _seeThroughGradients.Add(_gradient);
                else if (e.LocalName != "stop" && _gradient != null) _seeThroughGradients.Add(_gradient); // anything unusual: assume it shows through
                return;
            }
            switch (e.LocalName)
            {
                case "defs":
                    _defsDepth = e.Depth;
                    _spoilt = true; // a plain fill needs nothing defined
                    break;
                case "g":
                    // A group that only sets how strokes join changes nothing a rectangle fill shows.
                    if (e.MoveToFirstAttribute())
                        do { if (!e.LocalName.StartsWith("stroke-", StringComparison.Ordinal) && e.LocalName != "xmlns") { _spoilt = true; _first = false; } }
                        while (e.MoveToNextAttribute());
                    e.MoveToElement();
                    break;
                case "rect":
                    var paint = Covering(e);
                    if (_first) Opaque = paint is { } p && (p.Colour is { A: >= 1f } || (p.Gradient != null && !_seeThroughGradients.Contains(p.Gradient) && p.Alpha >= 1f));
                    _first = false;
                    if (_colour != null || paint is not { Colour: { } c }) _spoilt = true;
                    else _colour = c;
                    break;
                default:
                    _first = false;
                    _spoilt = true;
                    break;
            }
        }

        /// <summary>The paint of a rectangle over the whole box (no stroke, corners, transform), or null.</summary>
        private (UI.ColorF? Colour, string? Gradient, float Alpha)? Covering(XmlReader e)
        {
            float At(string name) => Length(e.GetAttribute(name)) ?? (name is "x" or "y" ? 0f : float.NaN);
            if (!(At("x") <= box![0] && At("y") <= box[1] && At("x") + At("width") >= box[0] + box[2] && At("y") + At("height") >= box[1] + box[3])) return null;
            if (e.GetAttribute("stroke") is { } stroke && stroke != "none") return null;
            if (e.GetAttribute("transform") != null || e.GetAttribute("style") != null || (Length(e.GetAttribute("rx")) ?? 0f) != 0f) return null;
            float alpha = (Length(e.GetAttribute("fill-opacity")) ?? 1f) * (Length(e.GetAttribute("opacity")) ?? 1f);
            if (alpha is < 0f or > 1f) return null;
            var fill = e.GetAttribute("fill");
            if (fill is { Length: > 6 } && fill.StartsWith("url(#", StringComparison.Ordinal) && fill.EndsWith(')'))
                return (null, fill[5..^1], alpha);
            if (fill is not { Length: 7 } || fill[0] != '#' || !uint.TryParse(fill.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb)) return null;
            return (new UI.ColorF((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha), null, alpha);
        }
    }
}
