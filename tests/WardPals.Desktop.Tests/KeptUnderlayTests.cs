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

    // The room is item 0, the veil item 1; the overlay's card and close button lie over them.
    private const int Screen = 1;

    private sealed class Frames(DrawList list)
    {
        private readonly KeptUnderlay _kept = new();
        public bool Holds;
        public bool Whole = true;
        public double NowMs;

        public UnderlayStep Next(int width = W, bool mayWait = true, int under = Under, double frameMs = 16.7)
        {
            NowMs += frameMs;
            var step = _kept.Decide(list, under, Screen, width, H, Holds, NowMs, mayWait);
            int drawn = step switch { UnderlayStep.Redraw or UnderlayStep.VeilOverScreen => under, UnderlayStep.ScreenFirst => Screen, _ => 0 };
            if (drawn > 0) Holds = _kept.Drawn(list, drawn, width, H, Whole);
            return step;
        }

        public int Redrawn => _kept.Redrawn;
    }

    [Fact]
    public void The_overlays_first_frame_keeps_the_screen_and_the_next_adds_the_veil_so_no_frame_draws_screen_and_overlay()
    {
        var list = Picture();
        var frames = new Frames(list);

        Assert.Equal(UnderlayStep.ScreenFirst, frames.Next()); // the screen as the window shows it, the overlay a frame later
        Assert.Equal(UnderlayStep.VeilOverScreen, frames.Next());
        Move(list, 2); // the card pops in
        Assert.Equal(UnderlayStep.DrawOver, frames.Next());
        Assert.Equal(UnderlayStep.DrawOver, frames.Next());
        Assert.Equal(2, frames.Redrawn);

        Move(list, 1); // something under the overlay moved: drawn as usual until it holds still again
        Assert.Equal(UnderlayStep.None, frames.Next());
        Assert.Equal(UnderlayStep.Redraw, frames.Next());
        Assert.Equal(UnderlayStep.DrawOver, frames.Next());

        Assert.Equal(UnderlayStep.Redraw, frames.Next(width: W + 10)); // a resize
        frames.Holds = false; // the canvas was let go
        Assert.Equal(UnderlayStep.Redraw, frames.Next(width: W + 10));
        Assert.Equal(UnderlayStep.DrawOver, frames.Next(width: W + 10));

        Assert.Equal(UnderlayStep.None, frames.Next(under: 0)); // the overlay closed
        Assert.Equal(UnderlayStep.ScreenFirst, frames.Next()); // a new one starts over
    }

    [Fact]
    public void The_overlay_is_not_put_off_when_the_frame_is_read_nor_once_it_has_shown()
    {
        var list = Picture();
        var read = new Frames(list);
        Assert.Equal(UnderlayStep.None, read.Next(mayWait: false)); // a screenshot shows the overlay from its first frame
        Assert.Equal(UnderlayStep.Redraw, read.Next());

        var moving = new Frames(list);
        Assert.Equal(UnderlayStep.ScreenFirst, moving.Next());
        Move(list, 0);
        Assert.Equal(UnderlayStep.ScreenFirst, moving.Next()); // the screen kept is not the one shown now: kept again
        Assert.Equal(UnderlayStep.VeilOverScreen, moving.Next());
        Move(list, 0);
        Assert.Equal(UnderlayStep.None, moving.Next()); // the overlay is up: a move under it is drawn with it
        Assert.Equal(UnderlayStep.Redraw, moving.Next());
        Assert.Equal(UnderlayStep.DrawOver, moving.Next());
    }

    [Fact]
    public void The_overlay_waits_a_moment_for_the_screens_art_and_no_longer()
    {
        var frames = new Frames(Picture()) { Whole = false };
        Assert.Equal(UnderlayStep.ScreenFirst, frames.Next());
        Assert.False(frames.Holds);
        Assert.Equal(UnderlayStep.ScreenFirst, frames.Next()); // its own rasters are on their way: the overlay waits
        frames.Whole = true;
        Assert.Equal(UnderlayStep.ScreenFirst, frames.Next());
        Assert.Equal(UnderlayStep.VeilOverScreen, frames.Next());
        Assert.Equal(UnderlayStep.DrawOver, frames.Next());

        var slow = new Frames(Picture()) { Whole = false };
        Assert.Equal(UnderlayStep.ScreenFirst, slow.Next());
        Assert.Equal(UnderlayStep.ScreenFirst, slow.Next(frameMs: KeptUnderlay.MaxWaitMilliseconds - 20));
        // Waited long enough: the overlay shows, drawn over the screen every frame until the screen's art is whole.
        Assert.Equal(UnderlayStep.Redraw, slow.Next(frameMs: 20));
        Assert.Equal(UnderlayStep.Redraw, slow.Next());
        slow.Whole = true;
        Assert.Equal(UnderlayStep.Redraw, slow.Next());
        Assert.Equal(UnderlayStep.DrawOver, slow.Next());
        Assert.Equal(UnderlayStep.DrawOver, slow.Next(frameMs: 10_000));
    }
}
