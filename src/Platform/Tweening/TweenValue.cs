using System.Numerics;

namespace WardPals.Platform.Tweening;

/// <summary>One value of a <see cref="TweenArgs"/> table: a number, a vector or an enum unboxed, anything else as an object.</summary>
internal readonly struct TweenValue
{
    public enum Kinds : byte { Object, Float, Int, Vector, Ease, Loop }

    public readonly Kinds Kind;
    public readonly float Float;
    public readonly int Int;
    public readonly Vector3 Vector;
    public readonly object? Object;

    public TweenValue(float value) { Kind = Kinds.Float; Float = value; }
    public TweenValue(int value) { Kind = Kinds.Int; Int = value; }
    public TweenValue(Vector3 value) { Kind = Kinds.Vector; Vector = value; }
    public TweenValue(EaseType value) { Kind = Kinds.Ease; Int = (int)value; }
    public TweenValue(LoopType value) { Kind = Kinds.Loop; Int = (int)value; }
    private TweenValue(object? value) { Kind = Kinds.Object; Object = value; }

    /// <summary>A value given as an object stays one: the reader takes boxed numbers, vectors and enums too.</summary>
    public static TweenValue Of(object? value) => new(value);

    /// <summary>The value as the table's callers see it (boxed: for lookups, tests and the log, not for the frame).</summary>
    public object? Boxed => Kind switch
    {
        Kinds.Float => Float,
        Kinds.Int => Int,
        Kinds.Vector => Vector,
        Kinds.Ease => (EaseType)Int,
        Kinds.Loop => (LoopType)Int,
        _ => Object,
    };
}
