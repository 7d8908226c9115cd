using System.Reflection;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Templates;

/// <summary>
/// Component types that templates may name, by their class name. Abstract bases are known too, so a wired
/// handler may aim at a screen's base class; only concrete types with a public empty constructor can be added to
/// a node. Two classes with the same simple name make that name ambiguous: a template naming it is a load error.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);

    /// <summary>Template keys that stand for a built-in widget, in the order they are attached to a node.</summary>
    public static readonly (string Key, string Type)[] Shorthands =
    {
        ("canvas", "Canvas"), ("image", "Image"), ("text", "TextLabel"), ("mask", "Mask"),
        ("collider", "BoxCollider"), ("button", "Button"), ("audio", "AudioChannel"), ("emitter", "ParticleEmitter"),
    };

    public ComponentRegistry() => Register(typeof(ComponentRegistry).Assembly);

    /// <summary>How templates set fields of each type; a registered assembly's own converters join it.</summary>
    public FieldConverterTable Converters { get; } = new();

    public ComponentRegistry Register(Assembly assembly)
    {
        Converters.AddFrom(assembly);
        foreach (var t in assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition || t == typeof(Component)) continue;
            if (_ambiguous.TryGetValue(t.Name, out var clash))
            {
                if (!clash.Contains(t)) clash.Add(t);
            }
            else if (_types.TryGetValue(t.Name, out var known))
            {
                if (known == t) continue;
                _types.Remove(t.Name);
                _ambiguous[t.Name] = new List<Type> { known, t };
            }
            else _types[t.Name] = t;
        }
        return this;
    }

    /// <summary>The type of that simple name (abstract or not), or null when unknown or ambiguous.</summary>
    public Type? Find(string name) => _types.GetValueOrDefault(name);

    /// <summary>Why a name cannot be used: unknown, ambiguous, or (when it must be added to a node) not creatable.</summary>
    public string? Problem(string name, bool mustCreate)
    {
        if (_ambiguous.TryGetValue(name, out var clash))
            return $"component type '{name}' is ambiguous: {string.Join(" and ", clash.Select(t => t.FullName).Order(StringComparer.Ordinal))} share that name";
        if (!_types.TryGetValue(name, out var type)) return $"unknown component type '{name}'";
        if (mustCreate && (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null))
            return $"component type '{name}' cannot be added to a node (it is abstract or has no public empty constructor)";
        return null;
    }
}
