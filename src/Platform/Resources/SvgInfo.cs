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
    public static Vector2? ReadSize(string file, out string? reason)
    {
        reason = null;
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
            while (reader.Read()) { } // the body too: a file cut short or broken inside is refused now, not when drawn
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

    private static bool ViewBoxHasArea(string viewBox)
    {
        var parts = viewBox.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return false;
        var n = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]) || !float.IsFinite(n[i])) return false;
        return n[2] > 0 && n[3] > 0;
    }
}
