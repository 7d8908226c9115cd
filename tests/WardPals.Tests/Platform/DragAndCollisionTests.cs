/*
 * Tests drags and box collisions by the exact order of lines that the probes write to the static
 * Seen.Lines, cleared before each stage. Drag tests send pointer events straight to the input or
 * through the driver's DragTo, which can leave the finger down. The collision test moves one box
 * by hand and runs frames, since contacts are reported as frames pass.
 */
using System.Numerics;
using WardPals.Platform.Physics;

namespace WardPals.Tests.Platform;

public class DragAndCollisionTests
{
    [Fact]
    public void A_drag_begins_past_the_threshold_and_is_never_a_tap()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Drag");
        var knob = game.Find("Drag/Knob");
        var at = game.ScreenPointOf(knob);
        var input = game.Scene.Input;

        input.PointerDown(at);
        input.PointerMove(at + new Vector2(3, 0)); // under the threshold: still a press
        input.PointerUp(at + new Vector2(3, 0));
        game.Frames(1);
        Assert.Equal(new[] { "Drag:Ping" }, Seen.Lines);

        Seen.Lines.Clear();
        // Three steps give one begin, three moves and one end. The list holds no Drag:Ping, so
        // releasing a drag did not click the knob.
        game.DragTo(knob, new Vector3(0, 0, 0), steps: 3);
        Assert.Equal(new[] { "begin", "move", "move", "move", "end" }, Seen.Lines);
    }

    [Fact]
    public void A_press_after_a_drag_or_a_cancelled_one_is_a_fresh_touch_with_nothing_of_the_last()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Drag");
        var tool = game.Find("Drag/Tool");
        var knob = game.ScreenPointOf(game.Find("Drag/Knob"));
        var input = game.Scene.Input;
        // Taps with a 3-unit wobble on purpose: if an earlier drag were still held, that small
        // move would reach its component and add a line.
        void TapKnob()
        {
            Seen.Lines.Clear();
            input.PointerDown(knob);
            input.PointerMove(knob + new Vector2(3, 0));
            input.PointerUp(knob + new Vector2(3, 0));
            game.Frames(1);
            Assert.Equal(new[] { "Drag:Ping" }, Seen.Lines); // a tap: the tool hears nothing, no drag carries on
        }

        game.DragTo(tool, new Vector3(-1, 0, 0), steps: 2);
        TapKnob();
        // Leaves the finger down, so that CancelTouches has a running drag to drop before the next
        // press.
        game.DragTo(tool, new Vector3(-1, 0, 0), steps: 2, release: false);
        input.CancelTouches();
        TapKnob();
    }

    [Fact]
    public void A_component_disabled_during_its_drag_hears_nothing_more_not_even_the_end()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Drag");
        var tool = game.Find("Drag/Tool");
        game.DragTo(tool, new Vector3(-1, 0, 0), steps: 2, release: false);
        // Disabled while the finger is still down. The later move and release must add nothing to
        // the begin and two moves already recorded.
        tool.GetComponent<DragProbe>()!.Enabled = false;
        game.Scene.Input.PointerMove(new Vector2(900, 500));
        game.Scene.Input.PointerUp(new Vector2(900, 500));
        game.Frames(2);
        Assert.Equal(new[] { "begin", "move", "move" }, Seen.Lines);
    }

    [Fact]
    public void Overlapping_boxes_begin_continue_and_end_and_a_disabled_collider_drops_out()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Collide");
        var left = game.Find("Collide/Left");
        game.Frames(1);
        Assert.Empty(Seen.Lines);

        // The right box is turned 45 degrees: its corner reaches 70.7 units out, so 300 - 70.7 - 50 = 179.3 apart still misses.
        left.LocalPosition = new Vector3(300 - 125, 0, 0);
        game.Frames(1);
        Assert.Empty(Seen.Lines);
        // Now at x = 185 the left box's edge is at 235, past the turned corner at 229.3. At x =
        // 175 the edge was at 225 and fell short.
        left.LocalPosition = new Vector3(300 - 115, 0, 0);
        // Two frames are needed: the first reports begin, the second stay.
        game.Frames(2);
        left.LocalPosition = new Vector3(-300, 0, 0);
        game.Frames(1);
        Assert.Equal(new[]
        {
            "Left begin Right", "Right begin Left",
            "Left stay Right", "Right stay Left",
            "Left end Right", "Right end Left",
        }, Seen.Lines);

        Seen.Lines.Clear();
        left.LocalPosition = new Vector3(300, 0, 0);
        game.Frames(1);
        // Disabled while overlapping: the two frames that follow must bring neither stay nor end.
        left.GetComponent<BoxCollider>()!.Enabled = false;
        game.Frames(2);
        Assert.Equal(new[] { "Left begin Right", "Right begin Left" }, Seen.Lines);
    }
}
