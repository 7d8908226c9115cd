using System.Text.Json;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Templates;

/// <summary>
/// A node standing for a whole other template: { "include": "Shared/SettingsPanel" }. Its tree is built in place;
/// the including node's "name", "tag", "position", "scale", "rotation" and "active" replace the included root's,
/// and "overrides" sets values deeper inside, keyed by a path from the included root ("" or "." is the root):
///   "overrides": { "Music": { "active": false, "position": [0, 40], "image": { "sprite": "..." },
///                             "components": { "SettingsPanel": { "field": value } } } }
/// Node keys replace the node's; a widget key ("image", "text", ...) or a type under "components" sets fields of
/// that node's existing component of that type (or a subclass). A part's "binds" sets fields of the including
/// template's root component from the part's own nodes, so a shared part brings its own anchors.
/// </summary>
internal sealed class TemplateIncludes(TemplateBuilder builder)
{
    private readonly TemplateBuilder _b = builder;

    private static readonly HashSet<string> IncludeKeys = new(StringComparer.Ordinal)
    {
        "include", "name", "tag", "active", "position", "scale", "rotation", "overrides", "comment",
    };

    public SceneNode Build(JsonElement json, SceneNode? parent, string parentPath, SceneNode? premade)
    {
        string? name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        var inc = json.GetProperty("include");
        string placeholderPath = parentPath.Length == 0 && parent == null ? name ?? "Node" : parentPath + "/" + (name ?? "Node");
        foreach (var p in json.EnumerateObject())
            if (!IncludeKeys.Contains(p.Name)) _b.ReportAt(placeholderPath, $"'{p.Name}' cannot be used on a node that includes a template");

        string? problem = null;
        string included = inc.ValueKind == JsonValueKind.String ? inc.GetString()! : "";
        if (inc.ValueKind != JsonValueKind.String || included.Length == 0) problem = "'include' must be a template name";
        else
        {
            var chain = new List<string>();
            for (var s = _b.CurrentScope; s != null; s = s.Outer) chain.Insert(0, s.Name);
            if (chain.Contains(included)) problem = $"templates include each other: {string.Join(" -> ", chain)} -> {included}";
        }
        JsonDocument? doc = null;
        if (problem == null)
        {
            (doc, var why) = _b.Library.ReadJson(included);
            if (doc == null) problem = $"included template '{included}': {why}";
            else if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = $"included template '{included}' must be a JSON object";
        }
        if (problem != null)
        {
            _b.ReportAt(placeholderPath, problem);
            var stand = premade ?? new SceneNode(name ?? "Node");
            parent?.AddChildRaw(stand);
            _b.CurrentScope.Root ??= stand;
            return stand;
        }

        var writer = _b.CurrentScope;
        var partScope = new TemplateBuilder.Scope(included + ".json", included, writer);
        _b.CurrentScope = partScope;
        var node = _b.BuildNode(doc!.RootElement, parent, parentPath, premade, name);
        _b.CurrentScope = writer;
        writer.Root ??= node;
        if (doc.RootElement.TryGetProperty("binds", out var binds)) BindOnIncluder(binds, writer.Root, partScope, included, node.Path);

        string path = node.Path;
        var sizeWas = node.Size;
        _b.ApplyNodeKeys(json, node, path);
        if (json.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object) _b.ReportAt(path, "'overrides' must be an object of node paths");
            else
                foreach (var o in overrides.EnumerateObject())
                {
                    var target = node.Find(o.Name);
                    if (target == null) { _b.ReportAt(path, $"overrides: no node '{o.Name}' in '{included}'"); continue; }
                    if (o.Value.ValueKind != JsonValueKind.Object) { _b.ReportAt(path, $"overrides['{o.Name}'] must be an object"); continue; }
                    ApplyOverride(o.Value, target, target.Path);
                }
        }
        if (node.Size != sizeWas) _b.ForgetNativeSize(node);
        return node;
    }

    /// <summary>
    /// A part's "binds" sets fields of the including template's root component, with paths from the part's root,
    /// so a shared part brings its own anchors: { "binds": { "ScreenView": { "startPoint": "StartPoint" } } }.
    /// Each type the includer's root has (or a subclass of it) is bound; an includer with none of them is a fault.
    /// </summary>
    private void BindOnIncluder(JsonElement binds, SceneNode includer, TemplateBuilder.Scope partScope, string included, string path)
    {
        if (binds.ValueKind != JsonValueKind.Object) { _b.ReportAt(path, $"'{included}': 'binds' must be an object of component types"); return; }
        var types = new List<string>();
        bool bound = false;
        foreach (var b in binds.EnumerateObject())
        {
            types.Add(b.Name);
            if (_b.Registry.Problem(b.Name, mustCreate: false) is { } problem) { _b.ReportAt(path, $"'{included}' binds: {problem}"); return; }
            if (b.Value.ValueKind != JsonValueKind.Object) { _b.ReportAt(path, $"'{included}' binds: '{b.Name}' must be an object of fields"); return; }
            if (includer.GetComponent(_b.Registry.Find(b.Name)!) is not { } component) continue;
            _b.AddBinding(component, b.Value, path, partScope);
            bound = true;
        }
        if (!bound) _b.ReportAt(path, $"'{included}' binds fields of {string.Join(" or ", types)}, and the root '{includer.Name}' including it has none");
    }

    private void ApplyOverride(JsonElement json, SceneNode node, string path)
    {
        var sizeWas = node.Size;
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name is "tag" or "active" or "position" or "scale" or "rotation" or "size" or "components" or "comment") continue;
            int shorthand = Array.FindIndex(ComponentRegistry.Shorthands, s => s.Key == p.Name);
            if (shorthand < 0) { _b.ReportAt(path, $"override: unknown key '{p.Name}'"); continue; }
            OverrideComponent(node, ComponentRegistry.Shorthands[shorthand].Type, p.Value, path);
        }
        if (_b.ApplyNodeKeys(json, node, path) || node.Size != sizeWas) _b.ForgetNativeSize(node);
        if (json.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Object) _b.ReportAt(path, "override: 'components' must be an object of type names");
            else
                foreach (var c in comps.EnumerateObject()) OverrideComponent(node, c.Name, c.Value, path);
        }
    }

    private void OverrideComponent(SceneNode node, string typeName, JsonElement fields, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object) { _b.ReportAt(path, $"override: '{typeName}' must be an object of fields"); return; }
        if (_b.Registry.Problem(typeName, mustCreate: false) is { } problem) { _b.ReportAt(path, "override: " + problem); return; }
        var component = node.GetComponent(_b.Registry.Find(typeName)!);
        if (component == null) { _b.ReportAt(path, $"override: node '{node.Name}' has no {typeName}"); return; }
        _b.AddBinding(component, fields, path, _b.CurrentScope);
    }
}
