using System.Numerics;
using System.Reflection;
using System.Text.Json;
using WardPals.Platform.Messaging;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Platform.Templates;

/// <summary>
/// Turns one template's JSON into a prototype node tree. First the nodes and components are made, then the
/// component fields are bound (so a field may name any node of the template by its path from the root).
///
/// A node may include another template (<see cref="TemplateIncludes"/>). Paths count from the root of the template
/// they are written in (an override's values are written in the including one); a path starting with "/" counts
/// from the outermost root being built, so an included panel wires "/" to reach the screen it is in. A template
/// whose root says "part": true is built only where it is included. Every field value converts through the
/// converter table, nodes, components and click handlers too (<see cref="ReferenceConverters"/>).
///
/// A node field may instead name a whole template to clone later, { "template": "Screens/MainMenu" }: it holds
/// that template's prototype (see <see cref="TemplateLibrary"/>), which is no inclusion, so two templates may
/// name each other.
/// </summary>
internal sealed class TemplateBuilder
{
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "active", "position", "scale", "rotation", "size", "components", "children", "comment",
    };

    /// <summary>The template a stretch of JSON was written in: its file, and the root its paths count from.</summary>
    internal sealed class Scope(string file, string name, Scope? outer)
    {
        public string File { get; } = file;
        public string Name { get; } = name;
        public Scope? Outer { get; } = outer;
        public SceneNode? Root { get; set; }
    }

    private readonly string _templateName;
    private readonly TemplateLibrary _library;
    private readonly ResourceStore _resources;
    private readonly ComponentRegistry _registry;
    private readonly List<TemplateError> _errors;
    private readonly List<(Component Component, JsonElement Fields, string NodePath, Scope Scope)> _bindings = new();
    private readonly List<Image> _nativeSizeWanted = new();
    private SceneNode _root = null!;
    private Scope _scope;

    public TemplateBuilder(string file, string templateName, TemplateLibrary library, ResourceStore resources, ComponentRegistry registry, List<TemplateError> errors)
    {
        _templateName = templateName;
        _library = library;
        _resources = resources;
        _registry = registry;
        _errors = errors;
        _scope = new Scope(file, templateName, null);
    }

    /// <summary>Builds the tree; <paramref name="root"/>, when given, is the node object to build the root into.</summary>
    public SceneNode Build(JsonElement rootJson, SceneNode? root = null)
    {
        if (rootJson.ValueKind != JsonValueKind.Object)
        {
            Error("", "the template must be a JSON object (its root node)");
            return root ?? new SceneNode("Broken");
        }
        var outermost = _scope;
        _root = BuildNode(rootJson, null, "", root, null);
        foreach (var (component, fields, path, scope) in _bindings)
        {
            _scope = scope;
            Bind(component, fields, path);
        }
        _scope = outermost;
        return _root;
    }

    // ----- pass 1: nodes -----

    internal SceneNode BuildNode(JsonElement json, SceneNode? parent, string parentPath, SceneNode? premade, string? nameOverride)
    {
        if (json.TryGetProperty("include", out _)) return new TemplateIncludes(this).Build(json, parent, parentPath, premade);

        string name = nameOverride ?? (json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Node");
        string path = parentPath.Length == 0 && parent == null ? name : parentPath + "/" + name;
        var node = premade ?? new SceneNode(name);
        node.Name = name;
        parent?.AddChildRaw(node);
        bool scopeRoot = _scope.Root == null;
        if (scopeRoot) _scope.Root = node;
        if (parent == null) _root = node;

        foreach (var p in json.EnumerateObject())
        {
            if (NodeKeys.Contains(p.Name)) continue;
            if (p.Name == "binds" && scopeRoot && _scope.Outer != null) continue; // read by the include
            if (p.Name == "part" && scopeRoot)
            {
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Error(path, "'part' must be true or false");
                continue;
            }
            if (Array.Exists(ComponentRegistry.Shorthands, s => s.Key == p.Name)) continue;
            Error(path, $"unknown node key '{p.Name}'");
        }

        bool sizeGiven = ApplyNodeKeys(json, node, path);

        foreach (var (key, typeName) in ComponentRegistry.Shorthands)
        {
            if (!json.TryGetProperty(key, out var fields)) continue;
            if (fields.ValueKind != JsonValueKind.Object) { Error(path, $"'{key}' must be an object of fields"); continue; }
            AddComponent(node, typeName, fields, path);
        }
        if (json.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) Error(path, "'components' must be an array");
            else
                foreach (var c in comps.EnumerateArray())
                {
                    if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
                    {
                        Error(path, "each component needs a \"type\"");
                        continue;
                    }
                    AddComponent(node, t.GetString()!, c, path);
                }
        }

        if (node.GetComponent<Canvas>() != null)
        {
            var authored = node.LocalScale;
            Canvas.ApplyScale(node);
            node.LocalScale *= authored;
            if (!sizeGiven) node.Size = new Vector2(Canvas.DesignWidth, Canvas.DesignHeight);
        }
        // An image with no size given takes its sprite's native size (bound in pass 2).
        if (!sizeGiven && node.GetComponent<Image>() is { } img) _nativeSizeWanted.Add(img);

        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) Error(path, "'children' must be an array");
            else
                foreach (var child in children.EnumerateArray())
                {
                    if (child.ValueKind != JsonValueKind.Object) { Error(path, "each child must be an object"); continue; }
                    BuildNode(child, node, path, null, null);
                }
        }
        return node;
    }

    /// <summary>The node keys shared by a node, an including node and an override. True when a size was given.</summary>
    internal bool ApplyNodeKeys(JsonElement json, SceneNode node, string path)
    {
        if (json.TryGetProperty("tag", out var tag)) node.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : Wrong(path, "tag", "a string", "");
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) node.SetActive(active.GetBoolean());
            else Error(path, "'active' must be true or false");
        }
        if (json.TryGetProperty("position", out var pos) && ReadVector(pos, path, "position", 0f) is { } pv) node.LocalPosition = pv;
        if (json.TryGetProperty("scale", out var sc))
        {
            if (sc.ValueKind == JsonValueKind.Number) { if (ReadNumber(sc, path, "scale") is { } s) node.LocalScale = new Vector3(s); }
            else if (ReadVector(sc, path, "scale", 1f) is { } sv) node.LocalScale = sv;
        }
        if (json.TryGetProperty("rotation", out var rot))
        {
            if (rot.ValueKind == JsonValueKind.Number) { if (ReadNumber(rot, path, "rotation") is { } r) node.LocalEulerAngles = new Vector3(0, 0, r); }
            else if (ReadVector(rot, path, "rotation", 0f) is { } rv) node.LocalEulerAngles = rv;
        }
        if (json.TryGetProperty("size", out var size) && ReadVector(size, path, "size", 0f) is { } szv)
        {
            node.Size = new Vector2(szv.X, szv.Y);
            return true;
        }
        return false;
    }

    internal void ForgetNativeSize(SceneNode node)
    {
        if (node.GetComponent<Image>() is { } img) _nativeSizeWanted.Remove(img);
    }

    private void AddComponent(SceneNode node, string typeName, JsonElement fields, string path)
    {
        if (_registry.Problem(typeName, mustCreate: true) is { } problem) { Error(path, problem); return; }
        var component = (Component)Activator.CreateInstance(_registry.Find(typeName)!)!;
        node.AddComponentRaw(component);
        _bindings.Add((component, fields, path, _scope));
    }

    // ----- pass 2: fields -----

    private void Bind(Component component, JsonElement fields, string path)
    {
        var type = component.GetType();
        foreach (var p in fields.EnumerateObject())
        {
            if (p.Name == "type") continue;
            if (p.Name == "enabled")
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) component.Enabled = p.Value.GetBoolean();
                else Error(path, $"{type.Name}.enabled must be true or false");
                continue;
            }
            var field = FindField(type, p.Name);
            if (field == null) { Error(path, $"{type.Name} has no public field '{p.Name}'"); continue; }
            var label = $"{type.Name}.{field.Name}";
            if (TryConvert(p.Value, field.FieldType, path, label, out var value)) field.SetValue(component, value);
        }
        if (component is Image img && _nativeSizeWanted.Contains(img) && img.sprite != null)
            img.Node.Size = img.sprite.NativeSize;
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        return type.GetField(name, flags) ?? type.GetField(name, flags | BindingFlags.IgnoreCase);
    }

    private bool TryConvert(JsonElement v, Type t, string path, string label, out object? value)
    {
        value = null;
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null) t = nullable;
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType) { Error(path, $"{label} cannot be null"); return false; }
            return true;
        }
        if (_registry.Converters.Find(t) is { } converter)
            return converter.TryConvert(v, new FieldContext(this, t, path, label), out value);
        Error(path, $"{label}: fields of type {t.Name} cannot be set from a template");
        return false;
    }

    // ----- what field converters reach through their context -----

    internal ResourceStore Resources => _resources;
    internal void ReportAt(string nodePath, string message) => Error(nodePath, message);
    internal bool Convert(JsonElement v, Type t, string path, string label, out object? value) => TryConvert(v, t, path, label, out value);
    internal float? Number(JsonElement v, string path, string label) => ReadNumber(v, path, label);
    internal Vector3? Vector(JsonElement v, string path, string label, float defaultZ) => ReadVector(v, path, label, defaultZ);
    internal SceneNode? NodeAt(string nodePath) => Resolve(nodePath);

    // ----- what the includes and the reference converters reach -----

    internal Scope CurrentScope { get => _scope; set => _scope = value; }
    internal string TemplateName => _templateName;
    internal TemplateLibrary Library => _library;
    internal ComponentRegistry Registry => _registry;
    internal SceneNode? ResolvePath(string nodePath) => Resolve(nodePath);
    internal void AddError(TemplateError error) => _errors.Add(error);
    internal void AddBinding(Component component, JsonElement fields, string path, Scope scope) => _bindings.Add((component, fields, path, scope));

    /// <summary>A node path as written in the current template: from its root, or from the outermost root with "/".</summary>
    private SceneNode? Resolve(string nodePath) => nodePath.StartsWith('/') ? _root.Find(nodePath) : (_scope.Root ?? _root).Find(nodePath);

    // ----- helpers -----

    private Vector3? ReadVector(JsonElement v, string path, string label, float defaultZ)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 2 or > 3)
        {
            Error(path, $"{label} must be [x, y] or [x, y, z]");
            return null;
        }
        var f = new float[3];
        f[2] = defaultZ;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) { Error(path, $"{label} must hold numbers"); return null; }
            if (ReadNumber(e, path, label) is not { } x) return null;
            f[i++] = x;
        }
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>A number that fits a float and is finite; anything else (1e39 would be infinity) is a load error.</summary>
    private float? ReadNumber(JsonElement e, string path, string label)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
            return (float)d;
        Error(path, $"{label}: {e.GetRawText()} is not a finite number that fits a float");
        return null;
    }

    private T Wrong<T>(string path, string key, string what, T fallback)
    {
        Error(path, $"'{key}' must be {what}");
        return fallback;
    }

    private void Error(string nodePath, string message) => _errors.Add(new TemplateError(_scope.File, nodePath, message));


}
