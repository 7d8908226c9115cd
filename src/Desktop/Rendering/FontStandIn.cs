namespace WardPals.Desktop.Rendering;

/// <summary>
/// Which font already made can draw a text while its own size is being made: one with the same letters, or the full
/// set, at the nearest size (a larger one when two are as near, as shrinking stays crisper than enlarging).
/// </summary>
public static class FontStandIn
{
    /// <summary>Sizes within this many steps of the one wanted look the same at a glance: no hurry to make the right one.</summary>
    public const int NearSteps = 2;

    /// <summary>The best stand-in among <paramref name="held"/> for <paramref name="wanted"/>; null when none has its letters.</summary>
    public static (int Size, string Glyphs)? Find(IEnumerable<(int Size, string Glyphs)> held, (int Size, string Glyphs) wanted)
    {
        (int Size, string Glyphs)? best = null;
        double bestDistance = double.MaxValue;
        foreach (var key in held)
        {
            if (key.Glyphs.Length != 0 && key.Glyphs != wanted.Glyphs) continue;
            double distance = Math.Abs(Math.Log((double)key.Size / wanted.Size));
            if (key.Size < wanted.Size) distance += 1e-6; // as near larger beats smaller
            if (distance < bestDistance) (best, bestDistance) = (key, distance);
        }
        return best;
    }

    /// <summary>True when the stand-in's size is within <see cref="NearSteps"/> steps of the wanted one.</summary>
    public static bool IsNear(int standIn, int wanted) =>
        Math.Abs(Math.Log((double)standIn / wanted)) <= NearSteps * Math.Log(1.12) + 1e-3;
}
