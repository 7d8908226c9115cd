/*
 * Supplies a custom field type, its converter and a component that uses both, for the template
 * tests. The loader asks the converter whether it handles a field type, then passes it the JSON
 * value; the result ends up in the fields of DoseProbe.
 */
using System.Text.Json;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Templates;

namespace WardPals.Tests.Platform;

/// <summary>A field type the loader knows nothing of: "2 spoons".</summary>
public readonly record struct Dose(int Count, string Unit);

public enum ProbeScreenId { Launch, Lab, Germs }

/// <summary>Found in the registered assembly and added to the table with it.</summary>
public sealed class DoseConverter : IFieldConverter
{
    public bool Handles(Type fieldType) => fieldType == typeof(Dose);

    public bool TryConvert(JsonElement value, FieldContext context, out object? result)
    {
        result = null;
        // A value that is not a string becomes an empty array, so it meets the same error as
        // malformed text.
        var parts = value.ValueKind == JsonValueKind.String ? value.GetString()!.Split(' ') : Array.Empty<string>();
        // "2 spoons" passes; "spoons" has one part, "2 big spoons" has three, and "0 spoons" fails
        // on the count.
        if (parts.Length != 2 || !int.TryParse(parts[0], out var count) || count <= 0)
        {
            context.Error($"{context.Label} must be a dose such as \"2 spoons\"");
            return false;
        }
        result = new Dose(count, parts[1]);
        return true;
    }
}

public sealed class DoseProbe : Component
{
    public Dose dose;
    public List<Dose> doses = new();
    public Dose[] byDay = Array.Empty<Dose>();
    public ProbeScreenId screen;
    public ProbeScreenId[] next = Array.Empty<ProbeScreenId>();
}
