using System.Numerics;
using WardPals.Desktop.Rendering;
using WardPals.Platform.UI;

namespace WardPals.Desktop.Tests;

/// <summary>When the picture under a full-screen overlay is drawn once and kept, and when it must be drawn again.</summary>
public class KeptUnderlayTests
{
    private const int W = 1280, H = 720, Under = 2;

    private static DrawList Picture()
    {
        var list = new DrawList();
        foreach (var name in new[] { "room", "banner", "card", "close" })
            list.Add(new DrawItem { Kind = DrawKind.Text, Text = name, FontSize = 40, Size = new Vector2(300, 60), Color = new ColorF(1, 1, 1, 1), Clip = -1 });
        return list;
    }

    private static void Move(DrawList list, int item) => list.Items[item] = list.Items[item] with { Transform = list.Items[item].Transform * Matrix3x2.CreateTranslation(5, 0) };

    [Fact]
    public void It_is_drawn_once_it_held_still_for_a_frame_and_then_kept_while_only_the_overlay_moves()
    {
        var kept = new KeptUnderlay();
        var list = Picture();
        bool holds = false;
        UnderlayStep Frame(bool whole = true, int width = W)
        {
            var step = kept.Decide(list, Under, width, H, holds);
            if (step == UnderlayStep.Redraw) holds = kept.Drawn(list, Under, width, H, whole);
            return step;
        }

        Assert.Equal(UnderlayStep.None, Frame()); // the overlay's first frame: nothing to say it holds still
        Assert.Equal(UnderlayStep.Redraw, Frame());
        Move(list, 2); // the card pops in
        Assert.Equal(UnderlayStep.DrawOver, Frame());
        Assert.Equal(UnderlayStep.DrawOver, Frame());
        Assert.Equal(1, kept.Redrawn);

        Move(list, 1); // something under the overlay moved: drawn as usual until it holds still again
        Assert.Equal(UnderlayStep.None, Frame());
        Assert.Equal(UnderlayStep.Redraw, Frame());
        Assert.Equal(UnderlayStep.DrawOver, Frame());

        Assert.Equal(UnderlayStep.Redraw, Frame(width: W + 10)); // a resize
        holds = false; // the canvas was let go
        Assert.Equal(UnderlayStep.Redraw, Frame(width: W + 10));
        Assert.Equal(UnderlayStep.DrawOver, Frame(width: W + 10));

        Assert.Equal(UnderlayStep.None, kept.Decide(list, 0, W, H, holds)); // the overlay closed
        Assert.Equal(UnderlayStep.None, Frame()); // a new one starts over
    }

    [Fact]
    public void One_drawn_with_art_missing_or_standing_in_is_drawn_again_each_frame_until_it_is_whole()
    {
        var kept = new KeptUnderlay();
        var list = Picture();
        kept.Decide(list, Under, W, H, holds: false);
        Assert.Equal(UnderlayStep.Redraw, kept.Decide(list, Under, W, H, holds: false));
        Assert.False(kept.Drawn(list, Under, W, H, whole: false));
        Assert.Equal(UnderlayStep.Redraw, kept.Decide(list, Under, W, H, holds: false));
        Assert.True(kept.Drawn(list, Under, W, H, whole: true));
        Assert.Equal(UnderlayStep.DrawOver, kept.Decide(list, Under, W, H, holds: true));
    }
}
