/*
 * Pins down the scene's tween engine at single-frame precision: leftover delay time, nodes and
 * callback targets that vanish in the frame a tween ends, repeats without duration, and how a
 * request's arguments are read. The tests work on the Kit/Stage scene, hand TweenArgs tables to
 * the engine, step it by frames and then read positions, the engine's tween counts or the callback
 * lines in Seen.
 */
using System.Numerics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Tweening;
using WardPals.Tests.Platform;
using WardPals.Game.Testing;

namespace WardPals.Tests.Kit;

/// <summary>Where a tween's time, its node's end and its callback's target meet at one frame.</summary>
public class TweenEdgeTests
{
    private const float Frame = TestDriver.FrameTime;

    [Fact]
    public void Time_left_over_after_the_delay_carries_into_the_tween()
    {
        using var game = Fixture.Start("Kit/Stage");
        var far = game.Find("Stage/Far"); // at x = 3
        // A delay of two and a half frames: the third frame's last half already moves the node.
        game.Scene.Tweens.MoveTo(far, new TweenArgs().Add("x", 13f).Add("time", 10 * Frame).Add("delay", 2.5f * Frame).Add("easetype", EaseType.linear));
        // Ten units in ten frames is one unit a frame. After two frames the delay still holds x at
        // 3; the third frame spends half on the delay and moves 0.5; the fourth moves a full unit
        // to 4.5.
        game.Frames(2);
        Assert.Equal(3f, far.WorldPosition.X, 3);
        game.Frames(1);
        Assert.Equal(3.5f, far.WorldPosition.X, 3);
        game.Frames(1);
        Assert.Equal(4.5f, far.WorldPosition.X, 3);
    }

    [Fact]
    public void A_destroyed_nodes_tweens_are_gone_at_the_end_of_that_frame()
    {
        using var game = Fixture.Start("Kit/Stage");
        var c = game.Find("Stage/B/C");
        var tweens = game.Scene.Tweens;
        tweens.MoveTo(c, new TweenArgs().Add("x", 4f).Add("time", 5f));
        tweens.RotateBy(game.Find("Stage/B"), new TweenArgs().Add("z", 1f).Add("time", 5f).Add("looptype", LoopType.loop));
        game.Frames(1);
        Assert.Equal(2, tweens.Count);
        // C is a child of B, so destroying B must end the move on C as well as the endless
        // rotation on B itself.
        game.Scene.Destroy(game.Find("Stage/B"));
        game.Frames(1);
        Assert.Equal(0, tweens.Count);
        Assert.Equal(0, tweens.CountOn(c));
    }

    [Fact]
    public void A_completion_whose_target_leaves_in_the_same_frame_is_not_called()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Kit/Stage");
        var a = game.Find("Stage/A");
        // With no scale given this is a one-frame wait. The tween's own node, Far, stays alive;
        // the callback is dropped because its target A is gone.
        game.Scene.Tweens.ScaleTo(game.Find("Stage/Far"), new TweenArgs().Add("time", Frame).Add("oncomplete", "Ping").Add("oncompletetarget", a));
        game.Scene.Destroy(a); // leaves at the end of the frame in which the tween ends
        game.Frames(2);
        Assert.Empty(Seen.Lines);
    }

    [Theory]
    [InlineData(LoopType.loop)]
    [InlineData(LoopType.pingPong)]
    public void A_repeating_tween_with_no_time_runs_once(LoopType loop)
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Kit/Stage");
        var far = game.Find("Stage/Far");
        var stage = game.Find("Stage");
        game.Scene.Tweens.MoveTo(far, new TweenArgs().Add("x", 5f).Add("time", 0f).Add("looptype", loop).Add("oncomplete", "Ping").Add("oncompletetarget", stage));
        // Five frames give a wrong repeat room to show: a second pass would add another Ping, and
        // a ping-pong could carry the node back to 3.
        game.Frames(5);
        Assert.Equal(new[] { "Stage:Ping" }, Seen.Lines);
        Assert.Equal(5f, far.WorldPosition.X);
        Assert.Equal(0, game.Scene.Tweens.Count);
    }

    [Fact]
    public void The_engines_reusable_table_carries_nothing_of_one_request_into_the_next()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Kit/Stage");
        var tweens = game.Scene.Tweens;
        var far = game.Find("Stage/Far"); // at x = 3
        var a = game.Find("Stage/A");
        var stage = game.Find("Stage");
        tweens.RotateBy(a, tweens.ReusableArgs().Add("z", 1f).Add("time", 2 * Frame).Add("delay", 3 * Frame)
            .Add("looptype", LoopType.pingPong).Add("easetype", EaseType.easeInCubic).Add("oncomplete", "Ping").Add("oncompletetarget", stage));
        // The table comes back emptied, so its count is 2; the first rotation must still have kept
        // its own values, as the end shows.
        var second = tweens.ReusableArgs().Add("x", 5f).Add("time", 4 * Frame);
        Assert.Equal(2, second.Count);
        tweens.MoveTo(far, second);

        // Halfway through four frames an inherited easeInCubic would give 3 + 2 * 0.125 = 3.25 and
        // an inherited delay would leave 3, so passing 3.5 rules out both.
        game.Frames(2); // no delay, no curve of the first: linear is not asked for, the default ease runs at once
        Assert.True(far.WorldPosition.X > 3.5f, $"the move waited or crawled: x = {far.WorldPosition.X}");
        game.Frames(3);
        Assert.Equal(5f, far.WorldPosition.X);
        Assert.Equal(0, tweens.CountOn(far)); // it ran once: no loop taken over
        game.Frames(6);
        Assert.All(Seen.Lines, l => Assert.Equal("Stage:Ping", l)); // only the first one's own passes call back
        Assert.Equal(1, tweens.CountOn(a));
    }

    [Fact]
    public void Values_given_unboxed_read_the_same_as_the_same_values_given_as_objects()
    {
        using var game = Fixture.Start("Kit/Stage");
        var tweens = game.Scene.Tweens;
        var a = game.Find("Stage/A");
        var far = game.Find("Stage/Far");
        tweens.MoveTo(a, new TweenArgs().Add("x", 7f).Add("time", 10 * Frame).Add("delay", 2).Add("easetype", EaseType.easeInQuad).Add("looptype", LoopType.pingPong));
        tweens.MoveTo(far, new TweenArgs().Add("x", (object)7f).Add("time", (object)(10 * Frame)).Add("delay", (object)2.0)
            .Add("easetype", (object)"easeInQuad").Add("looptype", (object)(int)LoopType.pingPong));
        var startA = a.WorldPosition.X;
        var startFar = far.WorldPosition.X;
        // Twenty-two rounds of seven frames make 154. The two-second delay takes 120 at sixty
        // frames a second, and the remaining 34 cover more than three ten-frame passes.
        for (int i = 0; i < 150; i += 7)
        {
            game.Frames(7);
            // The nodes start at different x, so progress is compared as a fraction of the way to
            // 7.
            Assert.Equal((a.WorldPosition.X - startA) / (7f - startA), (far.WorldPosition.X - startFar) / (7f - startFar), 3);
        }
        Assert.Equal(1, tweens.CountOn(a));
        Assert.Equal(1, tweens.CountOn(far));
    }
}
