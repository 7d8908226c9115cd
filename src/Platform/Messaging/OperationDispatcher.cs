using System.Reflection;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Messaging;

/// <summary>A name that matches no operation, raised only in strict mode (the tests), where a misspelt callback is a real fault.</summary>
public sealed class UnknownOperationException(string message) : Exception(message);

/// <summary>
/// Calls operations of components by name. Lookups are made once per (type, name) and kept as delegates bound to
/// the method, so a call costs a dictionary hit, never a reflection walk. " " is the agreed name for "no call".
/// </summary>
public sealed class OperationDispatcher
{
    public const string NoCall = " ";

    private sealed class Operation
    {
        public Action<Component>? NoArg;
        public Action<Component, int>? IntArg;
        public Action<Component, SceneNode?>? NodeArg;
        public Action<Component, string?>? StringArg;
        public bool Any => NoArg != null || IntArg != null || NodeArg != null || StringArg != null;
    }

    private static readonly Dictionary<(Type, string), Operation> Cache = new();
    private static readonly object CacheLock = new();
    private readonly Log _log;

    public OperationDispatcher(Log log) => _log = log;

    /// <summary>When on, a name that matches nothing throws instead of being ignored.</summary>
    public bool Strict { get; set; }

    public static bool HasOperation(Type type, string name, CallArgumentKind kind)
    {
        var op = Lookup(type, name);
        return kind switch
        {
            CallArgumentKind.None => op.NoArg != null,
            CallArgumentKind.Int => op.IntArg != null,
            CallArgumentKind.Node => op.NodeArg != null,
            CallArgumentKind.String => op.StringArg != null,
            _ => false,
        };
    }

    public static bool HasAnyOperation(Type type, string name) => Lookup(type, name).Any;

    // In strict mode a name is checked where the call is scheduled or requested, so a misspelt one fails at its
    // source rather than when (or if) it falls due. The game itself checks nothing early: it keeps the one debug
    // line written when the call is made.

    /// <summary>Strict mode: a deferred call the component could not take is refused now.</summary>
    public void CheckOwn(Component target, string name)
    {
        if (!Strict || name == NoCall) return;
        var op = Lookup(target.GetType(), name);
        if (op.NoArg == null && op.IntArg == null)
            Missing($"'{target.GetType().Name}' on '{target.Node?.Path}' has no operation '{name}' to call later");
    }

    /// <summary>Strict mode: a completion name that no component of the node has is refused now.</summary>
    public void CheckOnNode(SceneNode node, string name)
    {
        if (!Strict || name == NoCall || string.IsNullOrEmpty(name)) return;
        foreach (var c in node.Components)
        {
            var op = Lookup(c.GetType(), name);
            if (op.IntArg != null || op.NoArg != null) return;
        }
        Missing($"no component on '{node.Path}' has an operation '{name}' to call on completion");
    }

    /// <summary>Strict mode: a handler wired in code must reach a component of its type with that operation.</summary>
    public void CheckHandler(SceneNode target, Type componentType, string name, CallArgumentKind kind)
    {
        if (!Strict || name == NoCall) return;
        if (target.GetComponent(componentType) == null)
            Missing($"'{target.Path}' has no {componentType.Name} for a wired '{name}'");
        else if (!HasOperation(componentType, name, kind) && !HasOperation(componentType, name, CallArgumentKind.None))
            Missing($"{componentType.Name} has no operation '{name}' taking {kind} to wire");
    }

    /// <summary>A deferred call: the component's own operation, taking nothing (or an int, which gets 0).</summary>
    public void CallOwn(Component target, string name)
    {
        if (name == NoCall) return;
        var op = Lookup(target.GetType(), name);
        if (op.NoArg != null) op.NoArg(target);
        else if (op.IntArg != null) op.IntArg(target, 0);
        else Missing($"'{target.GetType().Name}' on '{target.Node?.Path}' has no operation '{name}'");
    }

    /// <summary>A completion callback: every component of the node that has the operation, given the int or nothing.</summary>
    public bool CallOnNode(SceneNode node, string name, int parameter)
    {
        if (name == NoCall || string.IsNullOrEmpty(name)) return false;
        bool found = false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var op = Lookup(c.GetType(), name);
            if (op.IntArg != null) { op.IntArg(c, parameter); found = true; }
            else if (op.NoArg != null) { op.NoArg(c); found = true; }
        }
        if (!found) Missing($"no component on '{node.Path}' has an operation '{name}'");
        return found;
    }

    /// <summary>One wired handler of a ClickEvent.</summary>
    public void Call(Component target, string name, in CallArgument argument)
    {
        if (name == NoCall) return;
        var op = Lookup(target.GetType(), name);
        switch (argument.Kind)
        {
            case CallArgumentKind.Int when op.IntArg != null: op.IntArg(target, argument.Int); return;
            case CallArgumentKind.Node when op.NodeArg != null: op.NodeArg(target, argument.Node); return;
            case CallArgumentKind.String when op.StringArg != null: op.StringArg(target, argument.String); return;
            case CallArgumentKind.None when op.NoArg != null: op.NoArg(target); return;
        }
        if (op.NoArg != null) { op.NoArg(target); return; }
        Missing($"'{target.GetType().Name}' on '{target.Node?.Path}' has no operation '{name}' taking {argument.Kind}");
    }

    private void Missing(string message)
    {
        if (Strict) throw new UnknownOperationException(message);
        _log.Debug("call by name ignored: " + message);
    }

    private static Operation Lookup(Type type, string name)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue((type, name), out var op)) return op;
            op = Build(type, name);
            Cache[(type, name)] = op;
            return op;
        }
    }

    private static Operation Build(Type type, string name)
    {
        var op = new Operation();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) op.NoArg ??= Compile<Action<Component>>(m, null);
                else if (ps.Length == 1)
                {
                    var p = ps[0].ParameterType;
                    if (p == typeof(int)) op.IntArg ??= Compile<Action<Component, int>>(m, typeof(int));
                    else if (p == typeof(SceneNode)) op.NodeArg ??= Compile<Action<Component, SceneNode?>>(m, typeof(SceneNode));
                    else if (p == typeof(string)) op.StringArg ??= Compile<Action<Component, string?>>(m, typeof(string));
                }
            }
        }
        return op;
    }

    // An open delegate on the method's own type, wrapped to take any component. Made with the runtime's own delegate
    // binding rather than compiled expressions, which would bring in an expression compiler at start for every
    // handler a template names.
    private static TDelegate Compile<TDelegate>(MethodInfo method, Type? argType) where TDelegate : Delegate
    {
        var maker = argType == null
            ? NoArgMaker.MakeGenericMethod(method.DeclaringType!)
            : OneArgMaker.MakeGenericMethod(method.DeclaringType!, argType);
        return (TDelegate)maker.Invoke(null, [method])!;
    }

    private static readonly MethodInfo NoArgMaker = typeof(OperationDispatcher).GetMethod(nameof(NoArg), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo OneArgMaker = typeof(OperationDispatcher).GetMethod(nameof(OneArg), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component> NoArg<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return self => call((T)self);
    }

    private static Action<Component, TArg> OneArg<T, TArg>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T, TArg>>();
        return (self, arg) => call((T)self, arg);
    }
}
