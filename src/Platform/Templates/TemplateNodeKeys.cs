using System.Numerics;
using System.Text.Json;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Templates;

/// <summary>
/// The keys a node carries on its own, on a node that includes a template and in an override (tag, active,
/// position, scale, rotation, size), and the finite numbers and vectors that they and the field converters read.
/// Whatever is wrong is reported at the file and node of the template being built.
/// </summary>
internal readonly struct TemplateNodeKeys(TemplateBuilder builder)
{
    private readonly TemplateBuilder _b = builder;

    /// <summary>Sets the node keys found in <paramref name="json"/>. True when a size was given.</summary>
    public bool Apply(JsonElement json, SceneNode node, string path)
    {
        if (json.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) node.Tag = tag.GetString()!;
            else { _b.ReportAt(path, "'tag' must be a string"); node.Tag = ""; }
        }
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) node.SetActive(active.GetBoolean());
            else _b.ReportAt(path, "'active' must be true or false");
        }
        if (json.TryGetProperty("position", out var pos) && Vector(pos, path, "position", 0f) is { } pv) node.LocalPosition = pv;
        if (json.TryGetProperty("scale", out var sc))
        {
            if (sc.ValueKind == JsonValueKind.Number) { if (Number(sc, path, "scale") is { } s) node.LocalScale = new Vector3(s); }
            else if (Vector(sc, path, "scale", 1f) is { } sv) node.LocalScale = sv;
        }
        if (json.TryGetProperty("rotation", out var rot))
        {
            if (rot.ValueKind == JsonValueKind.Number) { if (Number(rot, path, "rotation") is { } r) node.LocalEulerAngles = new Vector3(0, 0, r); }
            else if (Vector(rot, path, "rotation", 0f) is { } rv) node.LocalEulerAngles = rv;
        }
        if (json.TryGetProperty("size", out var size) && Vector(size, path, "size", 0f) is { } szv)
        {
            node.Size = new Vector2(szv.X, szv.Y);
            return true;
        }
        return false;
    }

    /// <summary>[x, y] or [x, y, z] of finite numbers that fit a float, or null after an error.</summary>
    public Vector3? Vector(JsonElement v, string path, string label, float defaultZ)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 2 or > 3)
        {
            _b.ReportAt(path, $"{label} must be [x, y] or [x, y, z]");
            return null;
        }
        var f = new float[3];
        f[2] = defaultZ;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) { _b.ReportAt(path, $"{label} must hold numbers"); return null; }
            if (Number(e, path, label) is not { } x) return null;
            f[i++] = x;
        }
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>A number that fits a float and is finite; anything else (1e39 would be infinity) is a load error.</summary>
    public float? Number(JsonElement e, string path, string label)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
            return (float)d;
        _b.ReportAt(path, $"{label}: {e.GetRawText()} is not a finite number that fits a float");
        return null;
    }
}
