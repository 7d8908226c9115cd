using System.Numerics;
using System.Reflection;
using System.Text.Json;
using WardPals.Platform.Messaging;
using WardPals.Platform.Resources;
using WardPals.Platform.Scene;
using WardPals.Platform.UI;

namespace WardPals.Platform.Templates;

/// <summary>
/// Turns one template's JSON into a prototype node tree. First the nodes and components are made, then the
/// component fields are bound (so a field may name any node of the template by its path from the root).
///
/// A node may stand for a whole other template: { "include": "Shared/SettingsPanel" }. Its tree is built in
/// place; the including node's "name", "tag", "position", "scale", "rotation" and "active" replace the included
/// root's, and "overrides" sets values deeper inside, keyed by a path from the included root ("" or "." is the
/// root itself):
///   "overrides": { "Music": { "active": false, "position": [0, 40], "image": { "sprite": "..." },
///                             "components": { "SettingsPanel": { "field": value } } } }
/// Node keys replace the node's; a widget key ("image", "text", ...) or a type under "components" sets fields of
/// that node's existing component of that type (or a subclass). Paths count from the root of the template they
/// are written in (an override's values are written in the including one); a path starting with "/" counts from
/// the outermost root being built, so an included panel wires "/" to reach the screen it is in. A template
/// whose root says "part": true is built only where it is included.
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

    private static readonly HashSet<string> IncludeKeys = new(StringComparer.Ordinal)
    {
        "include", "name", "tag", "active", "position", "scale", "rotation", "overrides", "comment",
    };

    /// <summary>The template a stretch of JSON was written in: its file, and the root its paths count from.</summary>
    private sealed class Scope(string file, string name, Scope? outer)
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

    private SceneNode BuildNode(JsonElement json, SceneNode? parent, string parentPath, SceneNode? premade, string? nameOverride)
    {
        if (json.TryGetProperty("include", out _)) return BuildInclude(json, parent, parentPath, premade);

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
    private bool ApplyNodeKeys(JsonElement json, SceneNode node, string path)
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

    private SceneNode BuildInclude(JsonElement json, SceneNode? parent, string parentPath, SceneNode? premade)
    {
        string? name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        var inc = json.GetProperty("include");
        string placeholderPath = parentPath.Length == 0 && parent == null ? name ?? "Node" : parentPath + "/" + (name ?? "Node");
        foreach (var p in json.EnumerateObject())
            if (!IncludeKeys.Contains(p.Name)) Error(placeholderPath, $"'{p.Name}' cannot be used on a node that includes a template");

        string? problem = null;
        string included = inc.ValueKind == JsonValueKind.String ? inc.GetString()! : "";
        if (inc.ValueKind != JsonValueKind.String || included.Length == 0) problem = "'include' must be a template name";
        else
        {
            var chain = new List<string>();
            for (var s = _scope; s != null; s = s.Outer) chain.Insert(0, s.Name);
            if (chain.Contains(included)) problem = $"templates include each other: {string.Join(" -> ", chain)} -> {included}";
        }
        JsonDocument? doc = null;
        if (problem == null)
        {
            (doc, var why) = _library.ReadJson(included);
            if (doc == null) problem = $"included template '{included}': {why}";
            else if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = $"included template '{included}' must be a JSON object";
        }
        if (problem != null)
        {
            Error(placeholderPath, problem);
            var stand = premade ?? new SceneNode(name ?? "Node");
            parent?.AddChildRaw(stand);
            _scope.Root ??= stand;
            return stand;
        }

        var writer = _scope;
        var partScope = new Scope(included + ".json", included, writer);
        _scope = partScope;
        var node = BuildNode(doc!.RootElement, parent, parentPath, premade, name);
        _scope = writer;
        writer.Root ??= node;
        if (doc.RootElement.TryGetProperty("binds", out var binds)) BindOnIncluder(binds, writer.Root, partScope, included, node.Path);

        string path = node.Path;
        var sizeWas = node.Size;
        ApplyNodeKeys(json, node, path);
        if (json.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object) Error(path, "'overrides' must be an object of node paths");
            else
                foreach (var o in overrides.EnumerateObject())
                {
                    var target = node.Find(o.Name);
                    if (target == null) { Error(path, $"overrides: no node '{o.Name}' in '{included}'"); continue; }
                    if (o.Value.ValueKind != JsonValueKind.Object) { Error(path, $"overrides['{o.Name}'] must be an object"); continue; }
                    ApplyOverride(o.Value, target, target.Path);
                }
        }
        if (node.Size != sizeWas) ForgetNativeSize(node);
        return node;
    }

    /// <summary>
    /// A part's "binds" sets fields of the including template's root component, with paths from the part's root,
    /// so a shared part brings its own anchors: { "binds": { "ScreenView": { "startPoint": "StartPoint" } } }.
    /// Each type the includer's root has (or a subclass of it) is bound; an includer with none of them is a fault.
    /// </summary>
    private void BindOnIncluder(JsonElement binds, SceneNode includer, Scope partScope, string included, string path)
    {
        if (binds.ValueKind != JsonValueKind.Object) { Error(path, $"'{included}': 'binds' must be an object of component types"); return; }
        var types = new List<string>();
        bool bound = false;
        foreach (var b in binds.EnumerateObject())
        {
            types.Add(b.Name);
            if (_registry.Problem(b.Name, mustCreate: false) is { } problem) { Error(path, $"'{included}' binds: {problem}"); return; }
            if (b.Value.ValueKind != JsonValueKind.Object) { Error(path, $"'{included}' binds: '{b.Name}' must be an object of fields"); return; }
            if (includer.GetComponent(_registry.Find(b.Name)!) is not { } component) continue;
            _bindings.Add((component, b.Value, path, partScope));
            bound = true;
        }
        if (!bound) Error(path, $"'{included}' binds fields of {string.Join(" or ", types)}, and the root '{includer.Name}' including it has none");
    }

    private void ApplyOverride(JsonElement json, SceneNode node, string path)
    {
        var sizeWas = node.Size;
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name is "tag" or "active" or "position" or "scale" or "rotation" or "size" or "components" or "comment") continue;
            int shorthand = Array.FindIndex(ComponentRegistry.Shorthands, s => s.Key == p.Name);
            if (shorthand < 0) { Error(path, $"override: unknown key '{p.Name}'"); continue; }
            OverrideComponent(node, ComponentRegistry.Shorthands[shorthand].Type, p.Value, path);
        }
        if (ApplyNodeKeys(json, node, path) || node.Size != sizeWas) ForgetNativeSize(node);
        if (json.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Object) Error(path, "override: 'components' must be an object of type names");
            else
                foreach (var c in comps.EnumerateObject()) OverrideComponent(node, c.Name, c.Value, path);
        }
    }

    private void OverrideComponent(SceneNode node, string typeName, JsonElement fields, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object) { Error(path, $"override: '{typeName}' must be an object of fields"); return; }
        if (_registry.Problem(typeName, mustCreate: false) is { } problem) { Error(path, "override: " + problem); return; }
        var component = node.GetComponent(_registry.Find(typeName)!);
        if (component == null) { Error(path, $"override: node '{node.Name}' has no {typeName}"); return; }
        _bindings.Add((component, fields, path, _scope));
    }

    private void ForgetNativeSize(SceneNode node)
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
        if (t == typeof(SceneNode)) return ConvertNode(v, path, label, out value);
        if (typeof(Component).IsAssignableFrom(t)) return ConvertComponent(v, t, path, label, out value);
        if (t == typeof(ClickEvent)) return ConvertClickEvent(v, path, label, out value);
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

    /// <summary>A node path as written in the current template: from its root, or from the outermost root with "/".</summary>
    private SceneNode? Resolve(string nodePath) => nodePath.StartsWith('/') ? _root.Find(nodePath) : (_scope.Root ?? _root).Find(nodePath);

    private bool ConvertNode(JsonElement v, string path, string label, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            var target = Resolve(v.GetString()!);
            if (target == null) { Error(path, $"{label}: no node '{v.GetString()}' in this template"); return false; }
            value = target;
            return true;
        }
        if (TemplateName(v, path, label) is { } name)
        {
            // A clone remaps every reference into its own tree, so a template holding itself would hand out the live copy.
            if (name == _templateName) { Error(path, $"{label}: a template cannot name itself to clone later"); return false; }
            value = _library.Reference(name, _templateName, new TemplateError(_scope.File, path, label));
            return true;
        }
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("template", out _))
            Error(path, $"{label} must be a node path or {{\"template\": name}}");
        return false;
    }

    private string? TemplateName(JsonElement v, string path, string label)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("template", out var tn)) return null;
        if (tn.ValueKind == JsonValueKind.String && ResourceStore.IsSafeRelative(tn.GetString()!)) return tn.GetString();
        Error(path, $"{label}: \"template\" must be a template name inside the templates folder");
        return null;
    }

    private bool ConvertComponent(JsonElement v, Type t, string path, string label, out object? value)
    {
        value = null;
        SceneNode node;
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out _))
        {
            if (TemplateName(v, path, label) is not { } name) return false;
            var errs = new List<TemplateError>();
            var prototype = _library.GetNow(name, new TemplateError(_scope.File, path, label), errs);
            foreach (var e in errs) _errors.Add(e with { Message = $"{label}: {e.Message}" });
            if (prototype == null) return false;
            node = prototype;
        }
        else
        {
            if (!ConvertNode(v, path, label, out var nodeObj)) return false;
            node = (SceneNode)nodeObj!;
        }
        value = node.GetComponent(t);
        if (value == null) { Error(path, $"{label}: node '{node.Name}' has no {t.Name}"); return false; }
        return true;
    }

    private bool ConvertClickEvent(JsonElement v, string path, string label, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Array) { Error(path, $"{label} must be an array of handlers"); return false; }
        var evt = new ClickEvent();
        bool ok = true;
        int index = 0;
        foreach (var h in v.EnumerateArray())
        {
            string where = $"{label}[{index++}]";
            if (h.ValueKind != JsonValueKind.Object) { Error(path, $"{where} must be an object"); ok = false; continue; }
            string? Str(string key) => h.TryGetProperty(key, out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            string? wrongKey = null;
            int arguments = 0;
            foreach (var k in h.EnumerateObject())
            {
                if (k.Name is "int" or "node" or "string") arguments++;
                else if (k.Name is not ("target" or "component" or "operation" or "comment")) wrongKey = $"unknown key '{k.Name}'";
                if (k.Name is "target" or "component" or "operation" or "node" or "string" && k.Value.ValueKind != JsonValueKind.String)
                    wrongKey = $"\"{k.Name}\" must be a string, not {k.Value.GetRawText()}";
            }
            if (arguments > 1) wrongKey = "takes one argument at most (\"int\", \"node\" or \"string\")";
            if (wrongKey != null) { Error(path, $"{where}: {wrongKey}"); ok = false; continue; }
            var targetPath = Str("target") ?? ".";
            var compName = Str("component");
            var op = Str("operation");
            var target = Resolve(targetPath);
            if (target == null) { Error(path, $"{where}: no node '{targetPath}' in this template"); ok = false; continue; }
            if (compName == null || op == null) { Error(path, $"{where} needs \"component\" and \"operation\""); ok = false; continue; }
            if (_registry.Problem(compName, mustCreate: false) is { } problem) { Error(path, $"{where}: {problem}"); ok = false; continue; }
            var compType = _registry.Find(compName)!;
            if (target.GetComponent(compType) == null) { Error(path, $"{where}: node '{target.Name}' has no {compName}"); ok = false; continue; }

            var arg = CallArgument.None;
            if (h.TryGetProperty("int", out var iv))
            {
                if (iv.ValueKind != JsonValueKind.Number || !iv.TryGetInt32(out var i)) { Error(path, $"{where}: \"int\" must be an integer, not {iv.GetRawText()}"); ok = false; continue; }
                arg = CallArgument.Of(i);
            }
            else if (h.TryGetProperty("node", out var nv))
            {
                var argNode = nv.ValueKind == JsonValueKind.String ? Resolve(nv.GetString()!) : null;
                if (argNode == null) { Error(path, $"{where}: no node '{nv}' in this template"); ok = false; continue; }
                arg = CallArgument.Of(argNode);
            }
            else if (h.TryGetProperty("string", out var sv))
            {
                arg = CallArgument.Of(sv.GetString());
            }
            if (!OperationDispatcher.HasOperation(compType, op, arg.Kind) && !OperationDispatcher.HasOperation(compType, op, CallArgumentKind.None))
            {
                Error(path, $"{where}: {compName} has no operation '{op}' taking {Describe(arg.Kind)}");
                ok = false;
                continue;
            }
            evt.Handlers.Add(new ClickHandler { Target = target, ComponentType = compType, Operation = op, Argument = arg });
        }
        value = evt;
        return ok;
    }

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

    private static string Describe(CallArgumentKind k) => k switch
    {
        CallArgumentKind.Int => "an int",
        CallArgumentKind.Node => "a node",
        CallArgumentKind.String => "a string",
        _ => "no argument",
    };
}
