/*
 * Turns JSON values from templates into typed field values by picking a converter for the field's
 * type. The table's Find asks the added converters, then the built-in ones, and remembers the
 * answer; the chosen converter's TryConvert either yields a value or reports an error through the
 * context and returns false. Lists hand their items back to the context, so nested values get
 * converters of their own. Converters are shared between fields and keep nothing per call: the
 * wanted type and the error label come from the context.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using WardPals.Platform.Resources;
using WardPals.Platform.UI;

namespace WardPals.Platform.Templates;

/// <summary>Turns a template's JSON value into the value of a component field of the types it handles.</summary>
public interface IFieldConverter
{
    /// <summary>
    /// The answer must depend on the type alone, since the table asks once and remembers it until
    /// another converter is added.
    /// </summary>
    bool Handles(Type fieldType);

    /// <summary>False after reporting what is wrong through <paramref name="context"/>.</summary>
    bool TryConvert(JsonElement value, FieldContext context, out object? result);
}

/// <summary>
/// The result is passed on even when false is returned, so it must be assigned on both paths;
/// report the error before returning false.
/// </summary>
public delegate bool FieldConvert<T>(JsonElement value, FieldContext context, out T result);

/// <summary>
/// The field types templates can set, by type. The game adds its own (a converter class with an empty constructor
/// in a registered assembly is added with it, or <see cref="Add{T}"/> in code); what is added is asked before the
/// built-in ones, so a game type never means editing the loader. Node, component and click-handler fields convert
/// through here too (<see cref="ReferenceConverters"/>).
/// </summary>
public sealed class FieldConverterTable
{
    /// <summary>
    /// Order is priority: when two added converters handle a type, the one added first wins.
    /// </summary>
    private readonly List<IFieldConverter> _added = new();
    private readonly IFieldConverter[] _builtIn = BuiltInConverters.All();
    /// <summary>
    /// Also holds null for types that nothing handles, so a failed search is not repeated either.
    /// </summary>
    private readonly Dictionary<Type, IFieldConverter?> _byType = new();

    public void Add(IFieldConverter converter)
    {
        _added.Add(converter);
        // A remembered answer, null included, may now be wrong: if Sprite was already looked up,
        // the built-in converter would go on hiding a newly added one.
        _byType.Clear();
    }

    public void Add<T>(FieldConvert<T> convert) => Add(new Typed<T>(convert));

    public IFieldConverter? Find(Type fieldType)
    {
        if (_byType.TryGetValue(fieldType, out var known)) return known;
        var found = _added.FirstOrDefault(c => c.Handles(fieldType)) ?? Array.Find(_builtIn, c => c.Handles(fieldType));
        _byType[fieldType] = found;
        return found;
    }

    internal void AddFrom(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition || !typeof(IFieldConverter).IsAssignableFrom(t)) continue;
            if (t.Assembly == typeof(FieldConverterTable).Assembly) continue; // the built-ins are already in
            // A converter whose constructor takes arguments is passed over silently; it has to be
            // added in code.
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            // Registering the same assembly again adds nothing, and an instance of that class
            // added earlier by hand is kept.
            if (_added.Any(c => c.GetType() == t)) continue;
            Add((IFieldConverter)Activator.CreateInstance(t)!);
        }
    }

    /// <summary>
    /// Matches one exact type, so a converter for a base class is not asked for fields of a derived
    /// class.
    /// </summary>
    private sealed class Typed<T>(FieldConvert<T> convert) : IFieldConverter
    {
        public bool Handles(Type fieldType) => fieldType == typeof(T);

        public bool TryConvert(JsonElement value, FieldContext context, out object? result)
        {
            bool ok = convert(value, context, out var typed);
            result = typed;
            return ok;
        }
    }
}

/// <summary>The field types every template may use.</summary>
internal static class BuiltInConverters
{
    /// <summary>
    /// The first entry that handles a type wins. A lambda returns the boxed value, or Refused once
    /// an error is reported. For an int field, 1.5 and 3000000000 are both numbers but fail
    /// TryGetInt32, so they end in Wrong. Number and Vector report their own errors, hence the bare
    /// Refused after them.
    /// </summary>
    public static IFieldConverter[] All() =>
    [
        new Simple(typeof(int), (v, c) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : Wrong(v, c, "an integer")),
        new Simple(typeof(long), (v, c) => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : Wrong(v, c, "an integer")),
        new Simple(typeof(float), (v, c) => v.ValueKind != JsonValueKind.Number ? Wrong(v, c, "a number") : c.Number(v) is { } f ? f : Refused),
        new Simple(typeof(double), (v, c) => v.ValueKind != JsonValueKind.Number ? Wrong(v, c, "a number")
            : v.TryGetDouble(out var d) && double.IsFinite(d) ? d : Fail(c, $"{c.Label}: {v.GetRawText()} is not a finite number")),
        new Simple(typeof(bool), (v, c) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : Wrong(v, c, "true or false")),
        new Simple(typeof(string), (v, c) => v.ValueKind == JsonValueKind.String ? v.GetString() : Wrong(v, c, "a string")),
        new Simple(typeof(ColorF), (v, c) => v.ValueKind == JsonValueKind.String && ColorF.TryParse(v.GetString(), out var col) ? col
            : Fail(c, $"{c.Label} must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"")),
        new Simple(typeof(Vector2), (v, c) => c.Vector(v) is { } vec ? new Vector2(vec.X, vec.Y) : Refused),
        new Simple(typeof(Vector3), (v, c) => c.Vector(v) is { } vec ? vec : Refused),
        new Simple(typeof(Sprite), (v, c) => Asset(v, c, "sprite", p => c.Resources.GetSprite(p))),
        new Simple(typeof(SoundClip), (v, c) => Asset(v, c, "sound", p => c.Resources.GetClip(p))),
        new EnumConverter(),
        new ListConverter(),
        new TemplateRecordConverter(),
        .. ReferenceConverters.All(),
    ];

    /// <summary>Stands for "no value, the error is reported".</summary>
    private static readonly object Refused = new();

    private static object Wrong(JsonElement v, FieldContext c, string what) => Fail(c, $"{c.Label} must be {what}, not {v.ValueKind}");

    /// <summary>
    /// Returns the marker as an object so that a lambda can report and refuse within one
    /// conditional expression.
    /// </summary>
    private static object Fail(FieldContext c, string message)
    {
        c.Error(message);
        return Refused;
    }

    private static object? Asset(JsonElement v, FieldContext c, string what, Func<string, object?> load)
    {
        if (v.ValueKind != JsonValueKind.String) return Fail(c, $"{c.Label} must be a {what} path");
        // A null from the loader becomes a load error here, so a missing asset never reaches the
        // field as null.
        return load(v.GetString()!) ?? Fail(c, $"{c.Label}: missing {what} '{v.GetString()}'");
    }

    private sealed class Simple(Type type, Func<JsonElement, FieldContext, object?> convert) : IFieldConverter
    {
        public bool Handles(Type fieldType) => fieldType == type;

        public bool TryConvert(JsonElement value, FieldContext context, out object? result)
        {
            result = convert(value, context);
            // Compared by reference, so no converted value can be mistaken for the marker; it is
            // replaced by null and does not leave this class.
            if (!ReferenceEquals(result, Refused)) return true;
            result = null;
            return false;
        }
    }

    private sealed class EnumConverter : IFieldConverter
    {
        public bool Handles(Type fieldType) => fieldType.IsEnum;

        public bool TryConvert(JsonElement v, FieldContext c, out object? result)
        {
            var t = c.FieldType;
            result = null;
            // TryParse also accepts digits in a string and comma-separated names, so IsDefined is
            // needed: with values 0 to 2, "7" parses but is refused here, while "1" passes.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var e) && Enum.IsDefined(t, e!))
            {
                result = e;
                return true;
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
            {
                result = Enum.ToObject(t, i); // numbers outside the names are allowed: a component may decide what they mean
                return true;
            }
            c.Error($"{c.Label} must be one of {string.Join(", ", Enum.GetNames(t))}");
            return false;
        }
    }

    /// <summary>Arrays and lists of anything a converter handles; each item's errors name it as [i].</summary>
    private sealed class ListConverter : IFieldConverter
    {
        /// <summary>
        /// Only one-dimensional arrays match; int[][] works because its element type, int[], comes
        /// back through this converter.
        /// </summary>
        public bool Handles(Type t) => t.IsArray && t.GetArrayRank() == 1 || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

        public bool TryConvert(JsonElement v, FieldContext c, out object? result)
        {
            result = null;
            var t = c.FieldType;
            if (v.ValueKind != JsonValueKind.Array) { c.Error($"{c.Label} must be an array"); return false; }
            var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var items = new List<object?>();
            bool ok = true;
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // A bad item does not stop the loop, so one load reports the errors of later items
                // too.
                if (c.Convert(item, element, $"{c.Label}[{i}]", out var converted)) items.Add(converted);
                else ok = false;
                // Counts failed items as well, so labels match positions in the file. For an int[]
                // given [1, "x", 3], the error names [1], the array holds 1 and 3, and the method
                // returns false.
                i++;
            }
            if (t.IsArray)
            {
                var arr = Array.CreateInstance(element, items.Count);
                for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                result = arr;
            }
            else
            {
                var list = (IList)Activator.CreateInstance(t)!;
                // Adding through IList takes only values that fit the element type and throws
                // otherwise: a boxed int does not go into a List<long>, so an item's converter
                // must return exactly the type asked for.
                foreach (var o in items) list.Add(o);
                result = list;
            }
            return ok;
        }
    }
}
