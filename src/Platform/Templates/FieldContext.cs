using System.Numerics;
using System.Text.Json;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Templates;

/// <summary>
/// What a field converter may use while it turns one JSON value into a field's value: where the value is (for
/// its errors), the content, node paths of the template, and the loader's own conversions for nested values.
/// </summary>
public sealed class FieldContext
{
    private readonly TemplateBuilder _builder;

    internal FieldContext(TemplateBuilder builder, Type fieldType, string nodePath, string label)
    {
        _builder = builder;
        FieldType = fieldType;
        NodePath = nodePath;
        Label = label;
    }

    internal TemplateBuilder Builder => _builder;

    /// <summary>The type wanted (nullable types are given as their underlying type).</summary>
    public Type FieldType { get; }
    /// <summary>The node the component sits on, as a path from the outermost root.</summary>
    public string NodePath { get; }
    /// <summary>"Type.field", or "Type.field[i]" for a list item: the start of every error message.</summary>
    public string Label { get; }
    public ResourceStore Resources => _builder.Resources;

    /// <summary>Reports a load error at this value's file and node. Start the message with <see cref="Label"/>.</summary>
    public void Error(string message) => _builder.ReportAt(NodePath, message);

    /// <summary>Converts a nested value (an item, a member) with whatever converter its type has.</summary>
    public bool Convert(JsonElement value, Type type, string label, out object? result) => _builder.Convert(value, type, NodePath, label, out result);

    /// <summary>A finite number that fits a float, or null after an error.</summary>
    public float? Number(JsonElement value) => _builder.Number(value, NodePath, Label);

    /// <summary>[x, y] or [x, y, z] of finite numbers, or null after an error.</summary>
    public Vector3? Vector(JsonElement value, float defaultZ = 0f) => _builder.Vector(value, NodePath, Label, defaultZ);

    /// <summary>A node of the template by path (from the root of the template the value is written in; "/..." from the outermost).</summary>
    public SceneNode? Node(string path) => _builder.NodeAt(path);
}
