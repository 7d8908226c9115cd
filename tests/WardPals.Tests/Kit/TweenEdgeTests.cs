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
        game.Frames(5);
        Assert.Equal(new[] { "Stage:Ping" }, Seen.Lines);
        Assert.Equal(5f, far.WorldPosition.X);
        Assert.Equal(0, game.Scene.Tweens.Count);
    }
}
