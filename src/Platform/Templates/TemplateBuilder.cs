using System.Numerics;
using System.Text.Json;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Platform.Templates;

/// <summary>
/// Turns one template's JSON into a prototype node tree. First the nodes and components are made, with their node
/// keys (<see cref="TemplateNodeKeys"/>), then the component fields are bound (<see cref="TemplateFieldBinder"/>),
/// so a field may name any node of the template by its path from the root.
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
    private readonly TemplateFieldBinder _binder;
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
        _binder = new TemplateFieldBinder(this);
    }

    /// <summary>Builds the tree; <paramref name="root"/>, when given, is the node object to build the root into.</summary>
    public SceneNode Build(JsonElement rootJson, SceneNode? root = null)
    {
        if (rootJson.ValueKind != JsonValueKind.Object)
        {
            Error("", "the template must be a JSON object (its root node)");
            return root ?? new SceneNode("Broken");
        }
        _root = BuildNode(rootJson, null, "", root, null);
        _binder.BindAll();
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
        if (!sizeGiven && node.GetComponent<Image>() is { } img) _binder.WantNativeSize(img);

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
    internal bool ApplyNodeKeys(JsonElement json, SceneNode node, string path) => new TemplateNodeKeys(this).Apply(json, node, path);

    internal void ForgetNativeSize(SceneNode node) => _binder.ForgetNativeSize(node);

    private void AddComponent(SceneNode node, string typeName, JsonElement fields, string path)
    {
        if (_registry.Problem(typeName, mustCreate: true) is { } problem) { Error(path, problem); return; }
        var component = (Component)Activator.CreateInstance(_registry.Find(typeName)!)!;
        node.AddComponentRaw(component);
        _binder.Add(component, fields, path, _scope);
    }

    // ----- what field converters reach through their context -----

    internal ResourceStore Resources => _resources;
    internal void ReportAt(string nodePath, string message) => Error(nodePath, message);
    internal bool Convert(JsonElement v, Type t, string path, string label, out object? value) => _binder.Convert(v, t, path, label, out value);
    internal float? Number(JsonElement v, string path, string label) => new TemplateNodeKeys(this).Number(v, path, label);
    internal Vector3? Vector(JsonElement v, string path, string label, float defaultZ) => new TemplateNodeKeys(this).Vector(v, path, label, defaultZ);
    internal SceneNode? NodeAt(string nodePath) => Resolve(nodePath);

    // ----- what the includes and the reference converters reach -----

    internal Scope CurrentScope { get => _scope; set => _scope = value; }
    internal string TemplateName => _templateName;
    internal TemplateLibrary Library => _library;
    internal ComponentRegistry Registry => _registry;
    internal SceneNode? ResolvePath(string nodePath) => Resolve(nodePath);
    internal void AddError(TemplateError error) => _errors.Add(error);
    internal void AddBinding(Component component, JsonElement fields, string path, Scope scope) => _binder.Add(component, fields, path, scope);

    /// <summary>A node path as written in the current template: from its root, or from the outermost root with "/".</summary>
    private SceneNode? Resolve(string nodePath) => nodePath.StartsWith('/') ? _root.Find(nodePath) : (_scope.Root ?? _root).Find(nodePath);

    private void Error(string nodePath, string message) => _errors.Add(new TemplateError(_scope.File, nodePath, message));
}
