using System.Reflection;
using System.Text.Json;

namespace WardPals.Platform.Templates;

/// <summary>
/// Marks a plain class whose public fields a template sets from a JSON object, as it sets a component's: a row of
/// a table authored in content. Each member goes through the converter for its type, so a row may name nodes,
/// templates, sprites and sounds like any field.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateRecordAttribute : Attribute;

internal sealed class TemplateRecordConverter : IFieldConverter
{
    public bool Handles(Type fieldType) => fieldType.IsClass && fieldType.GetCustomAttribute<TemplateRecordAttribute>() != null
        && fieldType.GetConstructor(Type.EmptyTypes) != null;

    public bool TryConvert(JsonElement value, FieldContext context, out object? result)
    {
        result = null;
        var type = context.FieldType;
        if (value.ValueKind != JsonValueKind.Object) { context.Error($"{context.Label} must be an object of {type.Name} fields"); return false; }
        var record = Activator.CreateInstance(type)!;
        bool ok = true;
        foreach (var p in value.EnumerateObject())
        {
            if (p.Name == "comment") continue;
            var field = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
            if (field == null) { context.Error($"{context.Label}: {type.Name} has no field '{p.Name}'"); ok = false; continue; }
            if (context.Convert(p.Value, field.FieldType, $"{context.Label}.{p.Name}", out var member)) field.SetValue(record, member);
            else ok = false;
        }
        result = record;
        return ok;
    }
}
