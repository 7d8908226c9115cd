using System.Reflection;
using System.Text.Json;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Platform.Templates;

/// <summary>
/// The second pass of building a template: once every node is made, each component's fields are set from its JSON
/// by name, every value through the converter table, so a field may name any node of the template. Fields an
/// include's override or a part's "binds" sets are queued here too, in the scope they were written in.
/// </summary>
internal sealed class TemplateFieldBinder(TemplateBuilder builder)
{
    private readonly TemplateBuilder _b = builder;
    private readonly List<(Component Component, JsonElement Fields, string NodePath, TemplateBuilder.Scope Scope)> _bindings = new();
    private readonly List<Image> _nativeSizeWanted = new();

    public void Add(Component component, JsonElement fields, string path, TemplateBuilder.Scope scope) =>
        _bindings.Add((component, fields, path, scope));

    /// <summary>An image given no size takes its sprite's native size once its fields are bound.</summary>
    public void WantNativeSize(Image image) => _nativeSizeWanted.Add(image);

    public void ForgetNativeSize(SceneNode node)
    {
        if (node.GetComponent<Image>() is { } img) _nativeSizeWanted.Remove(img);
    }

    public void BindAll()
    {
        var outermost = _b.CurrentScope;
        foreach (var (component, fields, path, scope) in _bindings)
        {
            _b.CurrentScope = scope;
            Bind(component, fields, path);
        }
        _b.CurrentScope = outermost;
    }

    /// <summary>A value for a field of type <paramref name="t"/>, by the converter the table has for it.</summary>
    public bool Convert(JsonElement v, Type t, string path, string label, out object? value)
    {
        value = null;
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null) t = nullable;
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType) { _b.ReportAt(path, $"{label} cannot be null"); return false; }
            return true;
        }
        if (_b.Registry.Converters.Find(t) is { } converter)
            return converter.TryConvert(v, new FieldContext(_b, t, path, label), out value);
        _b.ReportAt(path, $"{label}: fields of type {t.Name} cannot be set from a template");
        return false;
    }

    private void Bind(Component component, JsonElement fields, string path)
    {
        var type = component.GetType();
        foreach (var p in fields.EnumerateObject())
        {
            if (p.Name == "type") continue;
            if (p.Name == "enabled")
            {
                // Not a field: the switch every component has.
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) component.Enabled = p.Value.GetBoolean();
                else _b.ReportAt(path, $"{type.Name}.enabled must be true or false");
                continue;
            }
            var field = FindField(type, p.Name);
            if (field == null) { _b.ReportAt(path, $"{type.Name} has no public field '{p.Name}'"); continue; }
            if (Convert(p.Value, field.FieldType, path, $"{type.Name}.{field.Name}", out var value)) field.SetValue(component, value);
        }
        if (component is Image img && _nativeSizeWanted.Contains(img) && img.sprite != null)
            img.Node.Size = img.sprite.NativeSize;
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        return type.GetField(name, flags) ?? type.GetField(name, flags | BindingFlags.IgnoreCase);
    }
}
