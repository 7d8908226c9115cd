using System.Text.Json;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Templates;

/// <summary>
/// The screen and manager templates under content/templates, by name ("Screens/MainMenu" is
/// templates/Screens/MainMenu.json). Each is loaded once into a prototype tree that lives outside the scene;
/// the scene clones prototypes. Every fault found while loading is kept with its file and node path.
/// A field naming another template ({"template": name}) holds that template's prototype, to clone later. Such
/// references are resolved once the template that names them is built, so two templates may name each other
/// (the managers name every screen, a screen names the managers); a reference to a missing or broken template
/// makes the one naming it broken too. A template whose root says "part": true is only built inside the
/// templates that include it (its paths may reach the including screen with "/"), never on its own.
/// With <see cref="BuildReferencesWhenUsed"/> a named template is built only when it is first cloned or asked for,
/// so a start builds what its first screen shows and <see cref="CheckNext"/> builds and checks the rest later.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, SceneNode?> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneNode> _shells = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneNode, string> _shellNames = new(ReferenceEqualityComparer.Instance);
    private Queue<string>? _unchecked;
    private bool _checkedAll;
    private readonly Dictionary<string, (JsonDocument? Doc, string? Problem)> _json = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Queue<(string Referrer, string Target, TemplateError Where)> _references = new();
    private readonly List<TemplateError> _errors = new();
    private readonly ResourceStore _resources;
    private readonly ComponentRegistry _registry;
    private readonly Log _log;
    private bool _resolving;

    private readonly string[] _roots;

    /// <param name="addOnRoots">Further templates folders, searched after the main one for names it lacks.</param>
    public TemplateLibrary(ResourceStore resources, ComponentRegistry registry, Log log, IEnumerable<string>? addOnRoots = null)
    {
        _roots = new[] { resources.TemplateRoot }.Concat(addOnRoots ?? []).ToArray();
        _resources = resources;
        _registry = registry;
        _log = log;
    }

    public IReadOnlyList<TemplateError> Errors => _errors;

    /// <summary>
    /// When on, a template named by a field is built when a clone of it is first made (or it is asked for by name),
    /// not as soon as the template naming it is; whether it exists and is sound is then checked by <see cref="CheckNext"/>.
    /// </summary>
    public bool BuildReferencesWhenUsed { get; set; }
    public ComponentRegistry Registry => _registry;

    /// <summary>Every template name under the templates folder.</summary>
    public IEnumerable<string> Names()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var root in _roots)
        {
            if (!Directory.Exists(root)) continue;
            foreach (var f in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var name = Path.GetRelativePath(root, f)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/');
                if (seen.Add(name)) yield return name;
            }
        }
    }

    /// <summary>Every template name under one folder ("ScreenTable/"), in name order.</summary>
    public IEnumerable<string> NamesUnder(string folder) => Names().Where(n => n.StartsWith(folder, StringComparison.Ordinal)).Order(StringComparer.Ordinal);

    /// <summary>Test and measurement fixtures live under this folder: the game never loads them unless it opens one.</summary>
    public const string FixtureFolder = "Fixtures/";

    public static bool IsFixture(string name) => name.StartsWith(FixtureFolder, StringComparison.Ordinal);

    /// <summary>Every template the game itself may show: all but the fixtures.</summary>
    public IEnumerable<string> GameNames() => Names().Where(n => !IsFixture(n));

    /// <summary>Whether the template has been built (or found broken) already.</summary>
    public bool IsLoaded(string name) => _loaded.ContainsKey(name);

    /// <summary>
    /// Loads every template and returns all faults found in any of them. Parts are checked where they are
    /// included; one that is valid JSON but included nowhere is not built.
    /// </summary>
    public IReadOnlyList<TemplateError> LoadAll(Func<string, bool>? filter = null)
    {
        foreach (var name in Names())
            if ((filter == null || filter(name)) && !IsPart(name)) Get(name);
        return _errors;
    }

    /// <summary>Whether the template is a part, built only inside the templates that include it.</summary>
    public bool IsPart(string name)
    {
        var (doc, _) = ReadJson(name);
        return doc != null && doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty("part", out var p) && p.ValueKind == JsonValueKind.True;
    }

    /// <summary>The prototype of a template, or null (with its faults in <see cref="Errors"/>; a part is null, quietly).</summary>
    public SceneNode? Get(string name)
    {
        if (_loaded.TryGetValue(name, out var node)) return node;
        if (IsPart(name)) return null;
        _loaded[name] = Load(name);
        if (_loading.Count == 0 && !_resolving && !BuildReferencesWhenUsed) ResolveReferences();
        return _loaded[name];
    }

    /// <summary>Builds the template a reference holds if it is still waiting to be: a clone of it is about to be made.</summary>
    public void EnsureBuilt(SceneNode prototype)
    {
        if (BuildReferencesWhenUsed && _shellNames.TryGetValue(prototype, out var name) && !_loaded.ContainsKey(name)) Get(name);
    }

    /// <summary>
    /// Builds the next template (of those <paramref name="filter"/> lets through) that is not built yet; once none is
    /// left, checks that every template named by another exists and is sound. True while there is more to do; every
    /// fault found is in <see cref="Errors"/>, with its file and node, as <see cref="LoadAll"/> would report it.
    /// </summary>
    public bool CheckNext(Func<string, bool>? filter = null)
    {
        if (_checkedAll) return false;
        _unchecked ??= new Queue<string>(Names().Where(n => filter == null || filter(n)));
        while (_unchecked.TryDequeue(out var name))
        {
            if (_loaded.ContainsKey(name) || IsPart(name)) continue;
            Get(name);
            return true;
        }
        // Everything named by a reference is built by now, unless it lies outside the filter or is missing.
        ResolveReferences();
        _checkedAll = true;
        return false;
    }

    /// <summary>The prototype, or an exception listing every fault.</summary>
    public SceneNode Require(string name)
    {
        int before = _errors.Count;
        var node = Get(name);
        if (node == null || _errors.Count > before)
        {
            var why = IsPart(name) ? "is a part: it is built only inside the templates that include it" : "could not be loaded";
            throw new TemplateLoadException(_errors.Count > before ? _errors.Skip(before).ToList() : new List<TemplateError> { new(name + ".json", "", why) });
        }
        return node;
    }

    /// <summary>
    /// A template named by a field, to clone later: its prototype's root, which is filled in once the template is
    /// built. Whether it exists and is sound is checked before the template naming it is handed out.
    /// </summary>
    internal SceneNode Reference(string name, string referrer, TemplateError where)
    {
        if (!_shells.TryGetValue(name, out var shell))
        {
            shell = _loaded.GetValueOrDefault(name) ?? new SceneNode(name);
            _shells[name] = shell;
            _shellNames[shell] = name;
        }
        _references.Enqueue((referrer, name, where));
        return shell;
    }

    /// <summary>A template needed now (a component field takes its root's component), so it cannot be one being built.</summary>
    internal SceneNode? GetNow(string name, TemplateError where, List<TemplateError> errors)
    {
        if (_loading.Contains(name))
        {
            errors.Add(where with { Message = $"template '{name}' refers back to itself (name it from a node field to clone it later)" });
            return null;
        }
        var node = Get(name);
        if (node == null) errors.Add(where with { Message = $"template '{name}' is missing or broken" });
        return node;
    }

    /// <summary>The parsed JSON of a template, kept for as long as the library lives (built trees read from it).</summary>
    internal (JsonDocument? Doc, string? Problem) ReadJson(string name)
    {
        if (_json.TryGetValue(name, out var known)) return known;
        (JsonDocument?, string?) result;
        if (!ResourceStore.IsSafeRelative(name))
            result = (null, "template name must be a relative path inside the templates folder");
        else
        {
            var path = _roots.Select(r => Path.Combine(r, name + ".json")).FirstOrDefault(File.Exists) ?? Path.Combine(_roots[0], name + ".json");
            try
            {
                result = !File.Exists(path)
                    ? (null, $"not found ({path})")
                    : (JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }), null);
            }
            catch (JsonException e) { result = (null, $"not valid JSON: {e.Message}"); }
            catch (IOException e) { result = (null, $"unreadable: {e.Message}"); }
            catch (UnauthorizedAccessException e) { result = (null, $"unreadable: {e.Message}"); }
        }
        _json[name] = result;
        return result;
    }

    private SceneNode? Load(string name)
    {
        string file = name + ".json";
        var (doc, problem) = ReadJson(name);
        if (doc == null)
        {
            Report(new TemplateError(file, "", problem!));
            return null;
        }
        _loading.Add(name);
        try
        {
            var errors = new List<TemplateError>();
            var builder = new TemplateBuilder(file, name, this, _resources, _registry, errors);
            // The root object exists before the build, so a reference met while this template is still being
            // built (a template naming itself) gets the very node that is built.
            if (!_shells.TryGetValue(name, out var shell))
            {
                _shells[name] = shell = new SceneNode(name);
                _shellNames[shell] = name;
            }
            var root = builder.Build(doc.RootElement, shell);
            foreach (var e in errors) Report(e);
            return errors.Count == 0 ? root : null;
        }
        finally
        {
            _loading.Remove(name);
        }
    }

    /// <summary>Builds every template that was named, then marks broken each template naming a broken one.</summary>
    private void ResolveReferences()
    {
        _resolving = true;
        try
        {
            var edges = new List<(string Referrer, string Target, TemplateError Where)>();
            while (_references.Count > 0)
            {
                var r = _references.Dequeue();
                edges.Add(r);
                if (!_loaded.ContainsKey(r.Target) && !IsPart(r.Target)) _loaded[r.Target] = Load(r.Target);
            }
            var reported = new HashSet<int>();
            for (bool changed = true; changed;)
            {
                changed = false;
                for (int i = 0; i < edges.Count; i++)
                {
                    var (referrer, target, where) = edges[i];
                    if (reported.Contains(i) || _loaded.GetValueOrDefault(target) != null) continue;
                    var why = IsPart(target) ? "is a part (built only inside the templates that include it) and cannot be cloned on its own" : "is missing or broken";
                    Report(where with { Message = $"{where.Message}: template '{target}' {why}" });
                    reported.Add(i);
                    if (_loaded.GetValueOrDefault(referrer) != null) changed = true;
                    _loaded[referrer] = null;
                }
            }
        }
        finally
        {
            _resolving = false;
        }
    }

    private void Report(TemplateError e)
    {
        _errors.Add(e);
        _log.Error("template: " + e);
    }
}
