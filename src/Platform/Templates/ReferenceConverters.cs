/*
 * Reads the JSON values of node, component and click-handler fields into live objects while a
 * template's fields are bound. Each converter claims its field type in Handles, and TryConvert
 * passes the value to a TemplateReferences made over the context's builder. Component values build
 * on node values: the node is found first, then the component on it. Paths resolve in the
 * builder's current scope, so the binder must set that scope, and make the nodes, beforehand. When
 * a conversion returns false, the binder leaves the field as it was.
 */
using System.Text.Json;
using WardPals.Platform.Messaging;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Templates;

/// <summary>
/// The loader's own field types, as converters of the table: a node (a path in the template, or a whole template
/// named to clone later, {"template": name}), a component (on such a node, or on a template's root, built now) and
/// click handlers (a component type and an operation on a node, with one fixed argument).
/// </summary>
internal static class ReferenceConverters
{
    public static IFieldConverter[] All() => [new NodeConverter(), new ComponentConverter(), new ClickEventConverter()];

    private sealed class NodeConverter : IFieldConverter
    {
        public bool Handles(Type fieldType) => fieldType == typeof(SceneNode);
        public bool TryConvert(JsonElement v, FieldContext c, out object? result) => new TemplateReferences(c.Builder).ConvertNode(v, c.NodePath, c.Label, out result);
    }

    private sealed class ComponentConverter : IFieldConverter
    {
        /// <summary>
        /// Accepts Component and its subclasses, so TryConvert must pass the declared field type on
        /// to say which component to look for.
        /// </summary>
        public bool Handles(Type fieldType) => typeof(Component).IsAssignableFrom(fieldType);
        public bool TryConvert(JsonElement v, FieldContext c, out object? result) => new TemplateReferences(c.Builder).ConvertComponent(v, c.FieldType, c.NodePath, c.Label, out result);
    }

    private sealed class ClickEventConverter : IFieldConverter
    {
        public bool Handles(Type fieldType) => fieldType == typeof(ClickEvent);
        public bool TryConvert(JsonElement v, FieldContext c, out object? result) => new TemplateReferences(c.Builder).ConvertClickEvent(v, c.NodePath, c.Label, out result);
    }
}

/// <summary>How node, component and click-handler values are read, with the template being built.</summary>
internal readonly struct TemplateReferences(TemplateBuilder builder)
{
    private readonly TemplateBuilder _b = builder;

    /// <summary>
    /// A string gives a node already in the tree being built; an object with "template" gives what
    /// the library's Reference returns for that name.
    /// </summary>
    public bool ConvertNode(JsonElement v, string path, string label, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            var target = _b.ResolvePath(v.GetString()!);
            if (target == null) { _b.ReportAt(path, $"{label}: no node '{v.GetString()}' in this template"); return false; }
            value = target;
            return true;
        }
        if (TemplateNameIn(v, path, label) is { } name)
        {
            // A clone remaps every reference into its own tree, so a template holding itself would hand out the live copy.
            if (name == _b.TemplateName) { _b.ReportAt(path, $"{label}: a template cannot name itself to clone later"); return false; }
            // The TemplateError passed here carries the place of this field, with the label as its
            // message.
            value = _b.Library.Reference(name, _b.TemplateName, new TemplateError(_b.CurrentScope.File, path, label));
            return true;
        }
        // TemplateNameIn has already reported a bad name, so only a value of the wrong shape is
        // reported here. {"template": 5} thus gives one error, not two.
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("template", out _))
            _b.ReportAt(path, $"{label} must be a node path or {{\"template\": name}}");
        return false;
    }

    /// <summary>
    /// Null means either that the value has no "template" key, which is not reported, or that the
    /// name was refused, which is.
    /// </summary>
    private string? TemplateNameIn(JsonElement v, string path, string label)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("template", out var tn)) return null;
        if (tn.ValueKind == JsonValueKind.String && ResourceStore.IsSafeRelative(tn.GetString()!)) return tn.GetString();
        _b.ReportAt(path, $"{label}: \"template\" must be a template name inside the templates folder");
        return null;
    }

    public bool ConvertComponent(JsonElement v, Type t, string path, string label, out object? value)
    {
        value = null;
        SceneNode node;
        // This form is taken before ConvertNode can see it, because the component is looked up at
        // once and so needs the prototype from GetNow rather than a Reference.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out _))
        {
            if (TemplateNameIn(v, path, label) is not { } name) return false;
            var errs = new List<TemplateError>();
            var prototype = _b.Library.GetNow(name, new TemplateError(_b.CurrentScope.File, path, label), errs);
            // GetNow fills a separate list so that each message can be prefixed with this field's
            // label. The errors are passed on even when a prototype comes back.
            foreach (var e in errs) _b.AddError(e with { Message = $"{label}: {e.Message}" });
            if (prototype == null) return false;
            node = prototype;
        }
        else
        {
            // Only a path can succeed here, since the "template" form was handled above.
            if (!ConvertNode(v, path, label, out var nodeObj)) return false;
            node = (SceneNode)nodeObj!;
        }
        value = node.GetComponent(t);
        if (value == null) { _b.ReportAt(path, $"{label}: node '{node.Name}' has no {t.Name}"); return false; }
        return true;
    }

    /// <summary>
    /// A bad handler is reported and skipped, and the loop goes on, so one load shows the faults of
    /// several handlers. A single bad one still makes the result false, and the binder then sets
    /// nothing. An empty array succeeds with no handlers.
    /// </summary>
    public bool ConvertClickEvent(JsonElement v, string path, string label, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Array) { _b.ReportAt(path, $"{label} must be an array of handlers"); return false; }
        var evt = new ClickEvent();
        bool ok = true;
        int index = 0;
        foreach (var h in v.EnumerateArray())
        {
            // The index advances before any check, so it matches the position in the JSON even
            // after skipped entries.
            string where = $"{label}[{index++}]";
            if (h.ValueKind != JsonValueKind.Object) { _b.ReportAt(path, $"{where} must be an object"); ok = false; continue; }
            string? Str(string key) => h.TryGetProperty(key, out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            string? wrongKey = null;
            int arguments = 0;
            // Later problems overwrite wrongKey, so each handler reports one key fault at most.
            // Repeated keys are counted too: "int" written twice makes two arguments and is
            // refused.
            foreach (var k in h.EnumerateObject())
            {
                if (k.Name is "int" or "node" or "string") arguments++;
                else if (k.Name is not ("target" or "component" or "operation" or "comment")) wrongKey = $"unknown key '{k.Name}'";
                if (k.Name is "target" or "component" or "operation" or "node" or "string" && k.Value.ValueKind != JsonValueKind.String)
                    wrongKey = $"\"{k.Name}\" must be a string, not {k.Value.GetRawText()}";
            }
            if (arguments > 1) wrongKey = "takes one argument at most (\"int\", \"node\" or \"string\")";
            if (wrongKey != null) { _b.ReportAt(path, $"{where}: {wrongKey}"); ok = false; continue; }
            // Without a "target", the handler acts on the root of the template it is written in.
            var targetPath = Str("target") ?? ".";
            var compName = Str("component");
            var op = Str("operation");
            var target = _b.ResolvePath(targetPath);
            if (target == null) { _b.ReportAt(path, $"{where}: no node '{targetPath}' in this template"); ok = false; continue; }
            if (compName == null || op == null) { _b.ReportAt(path, $"{where} needs \"component\" and \"operation\""); ok = false; continue; }
            // The component must already be on the node, so its type need not be creatable. A null
            // problem is what allows the result of Find to be used without a check.
            if (_b.Registry.Problem(compName, mustCreate: false) is { } problem) { _b.ReportAt(path, $"{where}: {problem}"); ok = false; continue; }
            var compType = _b.Registry.Find(compName)!;
            if (target.GetComponent(compType) == null) { _b.ReportAt(path, $"{where}: node '{target.Name}' has no {compName}"); ok = false; continue; }

            // The key count above leaves at most one argument key, so the order of these branches
            // does not matter.
            var arg = CallArgument.None;
            if (h.TryGetProperty("int", out var iv))
            {
                // Fractions and numbers outside the 32-bit range fail too, such as 2.5 or
                // 3000000000.
                if (iv.ValueKind != JsonValueKind.Number || !iv.TryGetInt32(out var i)) { _b.ReportAt(path, $"{where}: \"int\" must be an integer, not {iv.GetRawText()}"); ok = false; continue; }
                arg = CallArgument.Of(i);
            }
            else if (h.TryGetProperty("node", out var nv))
            {
                var argNode = nv.ValueKind == JsonValueKind.String ? _b.ResolvePath(nv.GetString()!) : null;
                if (argNode == null) { _b.ReportAt(path, $"{where}: no node '{nv}' in this template"); ok = false; continue; }
                arg = CallArgument.Of(argNode);
            }
            else if (h.TryGetProperty("string", out var sv))
            {
                arg = CallArgument.Of(sv.GetString());
            }
            // An operation fits if it takes this kind of argument or none at all, so "int": 3 is
            // accepted for an operation without parameters. With no argument given, both tests ask
            // the same thing.
            if (!OperationDispatcher.HasOperation(compType, op, arg.Kind) && !OperationDispatcher.HasOperation(compType, op, CallArgumentKind.None))
            {
                _b.ReportAt(path, $"{where}: {compName} has no operation '{op}' taking {Describe(arg.Kind)}");
                ok = false;
                continue;
            }
            evt.Handlers.Add(new ClickHandler { Target = target, ComponentType = compType, Operation = op, Argument = arg });
        }
        value = evt;
        return ok;
    }

    private static string Describe(CallArgumentKind k) => k switch
    {
        CallArgumentKind.Int => "an int",
        CallArgumentKind.Node => "a node",
        CallArgumentKind.String => "a string",
        _ => "no argument",
    };
}
