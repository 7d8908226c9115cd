using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Which of a draw list's items a draw paints: those from <see cref="Start"/> up to <see cref="End"/>, over
/// <see cref="Under"/>, a kept picture of the items before them, when there is one. <see cref="SameFrame"/> says the
/// frame has already begun (an earlier draw of the same frame started the caches' frame and the counters).
/// <see cref="OverDrawn"/> says the items before them are already on the target (drawn there earlier in the same
/// frame): nothing is cleared or put down first.
/// </summary>
public readonly record struct ItemSpan(int Start, int End, Texture2D? Under = null, bool SameFrame = false, bool OverDrawn = false)
{
    public static readonly ItemSpan All = new(0, int.MaxValue);
}
