using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Messaging;

/// <summary>
/// One wired handler: an operation of a component type on a target node, with its fixed argument. The first
/// component of the target that is, or derives from, the type is called (a screen wires its base class).
/// </summary>
public sealed class ClickHandler
{
    public SceneNode? Target { get; set; }
    public Type ComponentType { get; set; } = typeof(Component);
    public string Operation { get; set; } = "";
    public CallArgument Argument { get; set; }
}

/// <summary>An author-wired list of handlers, called in wiring order.</summary>
public sealed class ClickEvent
{
    public List<ClickHandler> Handlers { get; } = new();

    public int Count => Handlers.Count;

    /// <summary>Wires a handler in code; in strict mode the target must have the component and the operation now.</summary>
    public void Add(SceneNode target, Type componentType, string operation, CallArgument argument = default)
    {
        target.Scene?.Dispatcher.CheckHandler(target, componentType, operation, argument.Kind);
        Handlers.Add(new ClickHandler { Target = target, ComponentType = componentType, Operation = operation, Argument = argument });
    }

    public void Invoke()
    {
        // Handlers may change the scene; a wired list never changes while it runs, so index access is safe.
        for (int i = 0; i < Handlers.Count; i++)
        {
            var h = Handlers[i];
            if (h.Target == null || h.Target.IsDestroyed) continue;
            var scene = h.Target.Scene;
            if (scene == null) continue;
            foreach (var c in h.Target.Components)
            {
                if (c.IsDestroyed || !h.ComponentType.IsInstanceOfType(c)) continue;
                scene.Dispatcher.Call(c, h.Operation, h.Argument);
                break;
            }
        }
    }

    internal ClickEvent CloneRemapped(Func<SceneNode?, SceneNode?> remap)
    {
        var copy = new ClickEvent();
        foreach (var h in Handlers)
        {
            var arg = h.Argument;
            if (arg.Kind == CallArgumentKind.Node) arg = CallArgument.Of(remap(arg.Node));
            copy.Handlers.Add(new ClickHandler { Target = remap(h.Target), ComponentType = h.ComponentType, Operation = h.Operation, Argument = arg });
        }
        return copy;
    }
}
