using System.Reflection;
using WardPals.Platform.Scene;

namespace WardPals.Platform.Templates;

/// <summary>Component types that templates may name, by their class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    /// <summary>Template keys that stand for a built-in widget, in the order they are attached to a node.</summary>
    public static readonly (string Key, string Type)[] Shorthands =
    {
        ("canvas", "Canvas"), ("image", "Image"), ("text", "TextLabel"), ("mask", "Mask"),
        ("collider", "BoxCollider"), ("button", "Button"), ("audio", "AudioChannel"), ("emitter", "ParticleEmitter"),
    };

    public ComponentRegistry() => Register(typeof(ComponentRegistry).Assembly);

    public ComponentRegistry Register(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            _types.TryAdd(t.Name, t);
        }
        return this;
    }

    public Type? Find(string name) => _types.GetValueOrDefault(name);
}
