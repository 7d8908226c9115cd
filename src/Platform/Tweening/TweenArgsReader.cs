/*
 * Turns the entries of a tween request into the fields of a pooled tween, in one pass and in the
 * order given. Read picks a case by key and by the tween's kind, then hands the value to a helper
 * that accepts several value types, with numbers going through TryNumber. A value that does not
 * fit goes to Bad, which only logs, so the remaining keys are still read. What is stored here is
 * the request, not the motion: the engine's Begin later merges Target into the node's values on
 * the axes marked in GivenAxes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Tweening;

/// <summary>
/// Reads a request's <see cref="TweenArgs"/> into a tween. A value of the wrong type is a fault of whoever wrote the
/// request: it gets a log line and the key's default, never an exception in the middle of play.
/// </summary>
internal static class TweenArgsReader
{
    public const float DefaultTime = 1f;
    // Requests that name no curve ease out, so hand-written ones still land softly.
    public const EaseType DefaultEase = EaseType.easeOutExpo;

    /// <summary>
    /// Kind and Node must be set before the call, since the cases test the kind and the warnings
    /// print the node's path. Delay, Loop, Target and the callback fields are not cleared here;
    /// they rely on the tween being new or Reset.
    /// </summary>
    public static void Read(TweenArgs args, Tween t, Log log)
    {
        // Reset leaves a duration of 0 and a linear ease, so both defaults go in before the
        // entries can replace them.
        t.Duration = DefaultTime;
        t.Ease = DefaultEase;
        var entries = args.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var (key, value) = entries[i];
            // Later entries write over earlier ones: "position" (1, 2, 3) followed by "x" 5 gives
            // (5, 2, 3), while the reverse order loses the 5.
            switch (Lower(key))
            {
                case "x": SetAxis(t, 0, value, key, log); break;
                case "y": SetAxis(t, 1, value, key, log); break;
                case "z": SetAxis(t, 2, value, key, log); break;
                case "position" when t.Kind == TweenKind.MoveTo: SetVector(t, value, key, log, n => n.WorldPosition); break;
                case "scale" when t.Kind == TweenKind.ScaleTo: SetVector(t, value, key, log, n => n.LocalScale, uniform: true); break;
                case "rotation" when t.Kind == TweenKind.RotateTo: SetVector(t, value, key, log, n => n.WorldEulerAngles); break;
                case "amount" when t.Kind is TweenKind.RotateBy or TweenKind.ShakePosition or TweenKind.PunchPosition:
                    // A plain number spreads over all three axes for a shake or punch, but turns
                    // only z for RotateBy: 0.5 sets Target.Z to 0.5, which Begin multiplies by 360
                    // into 180 degrees.
                    SetVector(t, value, key, log, null, uniform: t.Kind != TweenKind.RotateBy, zOnly: t.Kind == TweenKind.RotateBy);
                    break;
                case "time": t.Duration = NonNegative(t, value, key, DefaultTime, log); break;
                case "delay": t.Delay = NonNegative(t, value, key, 0f, log); break;
                case "easetype": t.Ease = ReadEnum(t, value, key, DefaultEase, log); break;
                case "looptype": t.Loop = ReadEnum(t, value, key, LoopType.none, log); break;
                case "oncomplete":
                    if (value is { Kind: TweenValue.Kinds.Object, Object: string or null }) t.OnComplete = (string?)value.Object;
                    else Bad(log, t, key, "an operation name", value);
                    break;
                case "oncompletetarget":
                    // A null target is accepted without a warning; the engine then calls back on
                    // the tween's own node.
                    if (value.Object is SceneNode node) t.CompleteTarget = node;
                    else if (value.Object is Component c) t.CompleteTarget = c.Node;
                    else if (!IsNull(value)) Bad(log, t, key, "a node", value);
                    break;
                case "oncompleteparams":
                    // A whole number in another numeric type passes, so 3.0 becomes 3, while 2.5
                    // is logged and leaves the parameter as it was.
                    if (value.Kind == TweenValue.Kinds.Int) t.CompleteParameter = value.Int;
                    else if (TryNumber(value, out var p) && p == MathF.Floor(p)) t.CompleteParameter = (int)p;
                    else if (!IsNull(value)) Bad(log, t, key, "an int", value);
                    break;
                default:
                    log.Warning($"tween {t.Kind} on '{t.Node.Path}': key '{key}' means nothing to this request; ignored");
                    break;
            }
        }
        // A request that would repeat without taking any time would never let a frame end.
        if (t.Duration <= 0f && t.Loop != LoopType.none)
        {
            // Tested only after the loop because "time" and "looptype" may come in either order.
            log.Warning($"tween {t.Kind} on '{t.Node.Path}': a repeating tween needs a time above 0; it runs once");
            t.Loop = LoopType.none;
        }
    }

    // Keys are nearly always written in lower case already: only one that is not is copied.
    private static string Lower(string key)
    {
        foreach (char c in key)
            if (char.IsUpper(c)) return key.ToLowerInvariant();
        return key;
    }

    private static bool IsNull(in TweenValue value) => value is { Kind: TweenValue.Kinds.Object, Object: null };

    private static void SetAxis(Tween t, int axis, in TweenValue value, string key, Log log)
    {
        if (!TryNumber(value, out var f)) { Bad(log, t, key, "a number", value); return; }
        var v = t.Target;
        if (axis == 0) v.X = f; else if (axis == 1) v.Y = f; else v.Z = f;
        t.Target = v;
        // Only a readable number marks its axis (y sets 0b010); an unmarked axis keeps the node's
        // own value when Begin merges.
        t.GivenAxes |= 1 << axis;
    }

    private static void SetVector(Tween t, in TweenValue value, string key, Log log, Func<SceneNode, Vector3>? fromNode, bool uniform = false, bool zOnly = false)
    {
        if (value.Kind == TweenValue.Kinds.Vector) { t.Target = value.Vector; t.GivenAxes = 0b111; return; }
        switch (value.Object)
        {
            case Vector3 v3: t.Target = v3; t.GivenAxes = 0b111; return;
            // Two components leave z and its bit as they were.
            case Vector2 v2: t.Target = t.Target with { X = v2.X, Y = v2.Y }; t.GivenAxes |= 0b011; return;
            // The other node is read once, at the request, so the tween does not follow it if it
            // moves later, even during a delay.
            case SceneNode n when fromNode != null: t.Target = fromNode(n); t.GivenAxes = 0b111; return;
        }
        if (!TryNumber(value, out var f)) Bad(log, t, key, "a vector", value);
        else if (zOnly) SetAxis(t, 2, new TweenValue(f), key, log);
        else if (uniform) { t.Target = new Vector3(f); t.GivenAxes = 0b111; }
        else Bad(log, t, key, "a vector", value);
    }

    private static float NonNegative(Tween t, in TweenValue value, string key, float fallback, Log log)
    {
        if (!TryNumber(value, out var f)) { Bad(log, t, key, "a number", value); return fallback; }
        // A negative number becomes 0 without a warning; only an unreadable value gets the
        // fallback.
        return f > 0f ? f : 0f;
    }

    private static T ReadEnum<T>(Tween t, in TweenValue value, string key, T fallback, Log log) where T : struct, Enum
    {
        // Given through their own overloads, the two enums are kept as their numbers.
        var own = typeof(T) == typeof(EaseType) ? TweenValue.Kinds.Ease : TweenValue.Kinds.Loop;
        // Reinterprets the stored int as T without boxing, which holds because both enums have int
        // as their underlying type.
        if (value.Kind == own) return Unsafe.As<int, T>(ref Unsafe.AsRef(in value.Int));
        // A plain number counts by its place in the enum: 21 is linear for an ease, and 3 is
        // refused for a loop type, whose last value is 2.
        if (value.Kind == TweenValue.Kinds.Int && Enum.IsDefined(typeof(T), value.Int)) return (T)Enum.ToObject(typeof(T), value.Int);
        switch (value.Object)
        {
            case T e: return e;
            case string s when Enum.TryParse<T>(s, ignoreCase: true, out var parsed): return parsed;
            case int i when Enum.IsDefined(typeof(T), i): return (T)Enum.ToObject(typeof(T), i);
        }
        Bad(log, t, key, $"a {typeof(T).Name}", value);
        return fallback;
    }

    public static bool TryNumber(in TweenValue value, out float f)
    {
        switch (value.Kind)
        {
            case TweenValue.Kinds.Float: f = value.Float; return float.IsFinite(f);
            case TweenValue.Kinds.Int: f = value.Int; return true;
            // Boxed numbers go to the overload below; vectors and enums are not taken as numbers.
            case TweenValue.Kinds.Object: return TryNumber(value.Object, out f);
            default: f = 0f; return false;
        }
    }

    public static bool TryNumber(object? value, out float f)
    {
        switch (value)
        {
            case float x: f = x; break;
            case int x: f = x; break;
            case double x: f = (float)x; break;
            case long x: f = x; break;
            default: f = 0f; return false;
        }
        // Tested after the conversion, so a double too large for a float, such as 1e40, is refused
        // along with NaN and infinity.
        return float.IsFinite(f);
    }

    private static void Bad(Log log, Tween t, string key, string expected, in TweenValue value) =>
        log.Warning($"tween {t.Kind} on '{t.Node.Path}': '{key}' must be {expected}, not '{value.Boxed ?? "null"}'; its default is used");
}
