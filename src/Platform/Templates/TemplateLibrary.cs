using System.Text.Json;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;
using WardPals.Platform.Scene;

namespace WardPals.Platform.Templates;

/// <summary>
/// The screen and manager templates under content/templates, by name ("Screens/MainMenu" is
/// templates/Screens/MainMenu.json). Each is loaded once into a prototype tree that lives outside the scene;
/// the scene clones prototypes. Every fault found while loading is kept with its file and node path.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, SceneNode?> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly List<TemplateError> _errors = new();
    private readonly ResourceStore _resources;
    private readonly ComponentRegistry _registry;
    private readonly Log _log;

    public TemplateLibrary(ResourceStore resources, ComponentRegistry registry, Log log)
    {
        _resources = resources;
        _registry = registry;
        _log = log;
    }

    public IReadOnlyList<TemplateError> Errors => _errors;
    public ComponentRegistry Registry => _registry;

    /// <summary>Every template name under the templates folder.</summary>
    public IEnumerable<string> Names()
    {
        var root = _resources.TemplateRoot;
        if (!Directory.Exists(root)) yield break;
        foreach (var f in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return Path.GetRelativePath(root, f)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>Loads every template and returns all faults found in any of them.</summary>
    public IReadOnlyList<TemplateError> LoadAll(Func<string, bool>? filter = null)
    {
        foreach (var name in Names())
            if (filter == null || filter(name)) Get(name);
        return _errors;
    }

    /// <summary>The prototype of a template, or null (with its faults in <see cref="Errors"/>).</summary>
    public SceneNode? Get(string name)
    {
        if (_loaded.TryGetValue(name, out var node)) return node;
        node = Load(name);
        _loaded[name] = node;
        return node;
    }

    /// <summary>The prototype, or an exception listing every fault.</summary>
    public SceneNode Require(string name)
    {
        int before = _errors.Count;
        var node = Get(name);
        if (node == null || _errors.Count > before)
            throw new TemplateLoadException(_errors.Count > before ? _errors.Skip(before).ToList() : new List<TemplateError> { new(name + ".json", "", "could not be loaded") });
        return node;
    }

    internal SceneNode? GetReferenced(string name, TemplateError where, List<TemplateError> errors)
    {
        if (_loading.Contains(name))
        {
            errors.Add(where with { Message = $"template '{name}' refers back to itself" });
            return null;
        }
        var node = Get(name);
        if (node == null) errors.Add(where with { Message = $"template '{name}' is missing or broken" });
        return node;
    }

    private SceneNode? Load(string name)
    {
        string file = name + ".json";
        if (!ResourceStore.IsSafeRelative(name))
        {
            Report(new TemplateError(file, "", "template name must be a relative path inside the templates folder"));
            return null;
        }
        var path = Path.Combine(_resources.TemplateRoot, file);
        if (!File.Exists(path))
        {
            Report(new TemplateError(file, "", $"not found ({path})"));
            return null;
        }
        _loading.Add(name);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var errors = new List<TemplateError>();
            var builder = new TemplateBuilder(file, this, _resources, _registry, errors);
            var root = builder.Build(doc.RootElement);
            foreach (var e in errors) Report(e);
            return errors.Count == 0 ? root : null;
        }
        catch (JsonException e)
        {
            Report(new TemplateError(file, "", $"not valid JSON: {e.Message}"));
            return null;
        }
        catch (IOException e)
        {
            Report(new TemplateError(file, "", $"unreadable: {e.Message}"));
            return null;
        }
        finally
        {
            _loading.Remove(name);
        }
    }

    private void Report(TemplateError e)
    {
        _errors.Add(e);
        _log.Error("template: " + e);
    }
}
