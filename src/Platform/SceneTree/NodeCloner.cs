/*
 * Copies a node tree in two passes. CopyTree first builds the new nodes and shallow component
 * copies, recording each old and new pair in two maps; Remapper then rewrites the fields of the
 * copies through those maps. The second pass has to wait for the whole tree, since a field may
 * point at a node or component that is copied later. Which fields to rewrite is found by
 * reflection and kept per component type in Plans.
 */
using System.Collections;
using System.Reflection;
using WardPals.Platform.Messaging;

namespace WardPals.Platform.SceneTree;

/// <summary>
/// Deep copy of a node tree. Component fields that point at nodes or components inside the copied tree are
/// remapped to their copies; references to anything outside stay as they were. Lists and arrays are copied so a
/// clone never shares a mutable collection with its template.
/// </summary>
public static class NodeCloner
{
    private enum FieldKind { Node, Component, ClickEvent, List, Array }

    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind);

    /// <summary>
    /// Shared by all clones, so a type is reflected over once; if two threads race on a new type,
    /// both build an equal plan and one is kept.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    public static SceneNode Clone(SceneNode original)
    {
        var nodeMap = new Dictionary<SceneNode, SceneNode>();
        var compMap = new Dictionary<Component, Component>();
        var copy = CopyTree(original, nodeMap, compMap);
        Remapper? remapper = null;
        foreach (var (_, newC) in compMap)
        {
            var plan = PlanFor(newC.GetType());
            if (plan.Length == 0) continue;
            remapper ??= new Remapper(nodeMap, compMap);
            remapper.Remap(newC, plan);
        }
        return copy;
    }

    private static SceneNode CopyTree(SceneNode src, Dictionary<SceneNode, SceneNode> nodeMap, Dictionary<Component, Component> compMap)
    {
        // Node state is copied by name here, so a new property on SceneNode is missing from clones
        // until it is added to this list.
        var dst = new SceneNode(src.Name)
        {
            Tag = src.Tag,
            LocalPosition = src.LocalPosition,
            LocalScale = src.LocalScale,
            LocalEulerAngles = src.LocalEulerAngles,
            Size = src.Size,
        };
        if (!src.ActiveSelf) dst.SetActive(false);
        nodeMap[src] = dst;
        foreach (var c in src.Components)
        {
            // The memberwise copy still points at the template's nodes and lists until Remap has
            // run.
            var cc = c.CloneShallow();
            dst.AddComponentRaw(cc);
            compMap[c] = cc;
        }
        foreach (var child in src.Children)
            dst.AddChildRaw(CopyTree(child, nodeMap, compMap));
        return dst;
    }

    private sealed class Remapper(Dictionary<SceneNode, SceneNode> nodeMap, Dictionary<Component, Component> compMap)
    {
        /// <summary>
        /// A node absent from the map lies outside the copied tree and is returned unchanged.
        /// </summary>
        private readonly Func<SceneNode?, SceneNode?> _mapNode = n => n != null && nodeMap.TryGetValue(n, out var m) ? m : n;

        private object? MapAny(object? v) => v switch
        {
            SceneNode n => _mapNode(n),
            Component k => compMap.TryGetValue(k, out var mk) ? mk : k,
            ClickEvent e => e.CloneRemapped(_mapNode),
            _ => v,
        };

        public void Remap(Component c, FieldPlan[] plans)
        {
            foreach (var plan in plans)
            {
                var value = plan.Field.GetValue(c);
                if (value == null) continue;
                switch (plan.Kind)
                {
                    case FieldKind.Node:
                    case FieldKind.Component:
                    case FieldKind.ClickEvent:
                        plan.Field.SetValue(c, MapAny(value));
                        break;
                    case FieldKind.List:
                    {
                        var src = (IList)value;
                        // The count is only a capacity; the list starts empty. Items [inside,
                        // outside, null] become [copy of inside, outside, null].
                        var dst = (IList)Activator.CreateInstance(value.GetType(), src.Count)!;
                        foreach (var item in src) dst.Add(MapAny(item));
                        plan.Field.SetValue(c, dst);
                        break;
                    }
                    case FieldKind.Array:
                    {
                        var src = (Array)value;
                        // The element type comes from the array itself, not from the field, so an
                        // array held through a base-typed field keeps its own type.
                        var dst = Array.CreateInstance(value.GetType().GetElementType()!, src.Length);
                        for (int i = 0; i < src.Length; i++) dst.SetValue(MapAny(src.GetValue(i)), i);
                        plan.Field.SetValue(c, dst);
                        break;
                    }
                }
            }
        }
    }

    private static FieldPlan[] PlanFor(Type type) => Plans.GetOrAdd(type, BuildPlan);

    private static FieldPlan[] BuildPlan(Type type)
    {
        {
            var list = new List<FieldPlan>();
            // Reflection does not return a base class's private fields, so each level is read
            // separately. Stopping before Component leaves out its Node field, which CloneShallow
            // has already cleared.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    // The declared field type decides, not the value in it. A field matching none
                    // of these keeps what the shallow copy gave it.
                    if (ft == typeof(SceneNode)) list.Add(new(f, FieldKind.Node));
                    else if (typeof(Component).IsAssignableFrom(ft)) list.Add(new(f, FieldKind.Component));
                    else if (ft == typeof(ClickEvent)) list.Add(new(f, FieldKind.ClickEvent));
                    else if (ft.IsArray) list.Add(new(f, FieldKind.Array));
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) list.Add(new(f, FieldKind.List));
                }
            }
            return list.ToArray();
        }
    }
}
