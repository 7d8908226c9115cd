/*
 * Drives a RedrawGate with a hand-stepped clock and checks which frames it asks to draw, and for
 * what reason. Window.Step plays one frame: it advances the clock, asks Decide for a Repaint and,
 * when that is not None, reports the picture through Shown. The tests change the draw list, the
 * art state or the window size between steps, then read the gate's Reason, Still and counts. A
 * first Step comes before each change, so the change is judged against a picture already shown.
 */
using System.Numerics;
using WardPals.Desktop.Rendering;
using WardPals.Platform.UI;

namespace WardPals.Desktop.Tests;

/// <summary>Which frames the window draws: frames step in sixtieths of a second of game time, no wall clock.</summary>
public class RedrawGateTests
{
    private const int W = 1280, H = 720;
    private const double Frame = 1000.0 / 60;

    private sealed class Window
    {
        public readonly RedrawGate Gate = new();
        public readonly DrawList List = new();
        public ArtState Art = new(0, 0, 0);
        public double Now;
        private readonly List<Raylib_cs.Rectangle> _parts = new();

        public Window() => List.Add(Label("a still picture", Vector2.Zero));

        /// <summary>One frame: what the gate decides, and the picture shown when it draws.</summary>
        public Repaint Step(int width = W, int height = H)
        {
            Now += Frame;
            var repaint = Gate.Decide(List, Art, width, height, Now, Matrix3x2.Identity, _parts);
            // Only a drawn frame is reported; reporting a skipped one would tell the gate that the
            // screen holds a picture it never got.
            if (repaint != Repaint.None) Gate.Shown(List, Art, width, height, Now);
            return repaint;
        }

        /// <summary>Frames over a stretch of game time, and how many of them were drawn.</summary>
        public int DrawnOver(double milliseconds)
        {
            int drawn = 0;
            // The condition looks at the end of the next frame, so no step runs past the stretch.
            // 1100 ms is 66 frames of 16.67 ms, and the 1e-6 keeps rounding in the summed clock
            // from losing the last one.
            for (double until = Now + milliseconds; Now + Frame <= until + 1e-6;)
                if (Step() != Repaint.None) drawn++;
            return drawn;
        }
    }

    private static DrawItem Label(string text, Vector2 at) => new()
    {
        Kind = DrawKind.Text, Text = text, FontSize = 40, Transform = Matrix3x2.CreateTranslation(at + new Vector2(W / 2f, H / 2f)),
        Size = new Vector2(300, 60), Color = new ColorF(1, 1, 1, 1), Clip = -1,
    };

    [Fact]
    public void A_still_picture_is_drawn_once_and_then_only_refreshed_twice_a_second()
    {
        var window = new Window();
        Assert.Equal(Repaint.Whole, window.Step());
        Assert.Equal(2, window.DrawnOver(1100));
        Assert.Equal(RedrawReason.NotDrawn, window.Gate.Reason);
        Assert.True(window.Gate.Still);
        Assert.Equal(2, window.Gate.Count(RedrawReason.Refresh));
        Assert.Equal(1, window.Gate.Count(RedrawReason.Changed)); // the first picture alone
    }

    public static TheoryData<string, Func<ArtState, ArtState>, RedrawReason> ArtChanges => new()
    {
        { "a raster the picture waited for", a => a with { SpriteGeneration = a.SpriteGeneration + 1 }, RedrawReason.ArtArrived },
        { "a text size the picture stood in for", a => a with { FontGeneration = a.FontGeneration + 1 }, RedrawReason.FontArrived },
    };

    [Theory]
    [MemberData(nameof(ArtChanges))]
    public void Art_the_picture_waited_for_draws_one_frame_and_the_screen_is_still_again(string what, Func<ArtState, ArtState> change, RedrawReason reason)
    {
        var window = new Window();
        window.Step();
        // By now the picture is on screen and only 33 ms have passed, too few for a refresh, so
        // the Whole asserted below has to come from the art change.
        window.Step();
        window.Art = change(window.Art);
        Assert.True(window.Step() == Repaint.Whole, what);
        Assert.Equal(reason, window.Gate.Reason);
        Assert.True(window.Gate.Still, "the list itself did not change");
        Assert.Equal(Repaint.None, window.Step());
    }

    [Fact]
    public void Missing_art_draws_every_frame_till_a_drawn_frame_has_none_missing()
    {
        var window = new Window();
        window.Step();
        // The list stays the same; missing sprites alone keep the frames coming, here two in a
        // row.
        window.Art = window.Art with { MissingSprites = 2 };
        Assert.Equal(Repaint.Whole, window.Step());
        Assert.Equal(Repaint.Whole, window.Step());
        Assert.Equal(RedrawReason.ArtMissing, window.Gate.Reason);
        window.Art = window.Art with { MissingSprites = 0, SpriteGeneration = 1 };
        Assert.Equal(Repaint.Whole, window.Step());
        Assert.Equal(Repaint.None, window.Step());
    }

    [Fact]
    public void A_resize_draws_whole_and_a_small_move_only_its_part_each_for_its_own_reason()
    {
        var window = new Window();
        window.Step();
        Assert.Equal(Repaint.Whole, window.Step(1920, 1080));
        Assert.Equal(RedrawReason.Resized, window.Gate.Reason);

        var item = window.List.Items[0];
        // Four units sideways on a 300 x 60 label touches a small region, hence Part and not
        // Whole.
        item.Transform *= Matrix3x2.CreateTranslation(4, 0);
        window.List.Items[0] = item;
        // The size has to be passed again: a Step with the 1280 x 720 defaults would count as
        // another resize.
        Assert.Equal(Repaint.Part, window.Step(1920, 1080));
        Assert.Equal(RedrawReason.Changed, window.Gate.Reason);
        Assert.False(window.Gate.Still);
        Assert.Equal(Repaint.None, window.Step(1920, 1080));
        Assert.Contains("resized 1", window.Gate.Summary());
        Assert.Contains("changed 2", window.Gate.Summary()); // the first picture, then the move
    }

    [Fact]
    public void A_frame_something_must_read_is_drawn_and_counted_as_forced()
    {
        var window = new Window();
        window.Step();
        Assert.Equal(Repaint.None, window.Step());
        // Overruled follows a Decide that gave None and turns that frame into a drawn one, so the
        // single skip is taken back and Skipped ends at 0.
        window.Gate.Overruled();
        Assert.Equal(RedrawReason.Forced, window.Gate.Reason);
        Assert.Equal(1, window.Gate.Count(RedrawReason.Forced));
        Assert.Equal(0, window.Gate.Skipped);
    }
}
