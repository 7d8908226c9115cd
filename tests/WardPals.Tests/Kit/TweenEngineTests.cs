/*
 * Checks the scene's tween engine through its own requests: moves, scales, turns, shakes and
 * punches, with delays, loops, callbacks, pausing and takeover by newer requests. The tests open
 * the Kit/Stage scene, build a TweenArgs table with Args, hand it to the engine and advance game
 * time. They then compare the node with the value the curve must have reached, and read callbacks
 * from Seen.Lines, written as node, operation and int. Those lines are shared, so tests that read
 * them clear them before the tweens run.
 */
using System.Numerics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Messaging;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;
using WardPals.Tests.Platform;
using WardPals.Game.Testing;

namespace WardPals.Tests.Kit;

public class TweenEngineTests
{
    private const float Frame = TestDriver.FrameTime;

    /// <summary>
    /// Values go in as objects, so the engine has to sort out their types when it reads the table,
    /// and a wrong type or unknown key can be passed on purpose.
    /// </summary>
    private static TweenArgs Args(params (string Key, object? Value)[] pairs)
    {
        var a = new TweenArgs();
        foreach (var (k, v) in pairs) a.Add(k, v);
        return a;
    }

    /// <summary>
    /// Samples taken in mid-tween may be a frame off, so callers widen the tolerance. At one unit a
    /// second, a sixtieth of a second is about 0.017, inside the 0.02 used for the loop samples.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_reaches_its_target_on_time_and_only_the_given_axes_change()
    {
        using var game = Fixture.Start("Kit/Stage");
        var c = game.Find("Stage/B/C"); // world (-1, 1): moves are in world space, whatever the parent
        game.Scene.Tweens.MoveTo(c, Args(("y", 3f), ("time", 1f), ("easetype", EaseType.linear)));

        game.Advance(0.5f);
        Near(-1f, c.WorldPosition.X);
        Near(2f, c.WorldPosition.Y, 0.02f);
        game.Advance(0.5f);
        // The end is compared exactly: the last step must write the target itself, and x stays at
        // -1 because no x was given.
        Assert.Equal(new Vector3(-1, 3, 0), c.WorldPosition);
        Assert.Equal(0, game.Scene.Tweens.CountOn(c));
    }

    // Under a parent that is moved, turned, scaled and set back in depth, a move writes only the world axes it is
    // given; under one squashed to nothing, x and y cannot be reached and stay as they were.
    [Theory]
    [InlineData(1f, 30f, "x")]
    [InlineData(1f, 30f, "y")]
    [InlineData(1f, 30f, "z")]
    [InlineData(1f, 30f, "xyz")]
    [InlineData(0f, 0f, "xyz")]
    public void A_move_under_a_turned_scaled_parent_writes_only_its_own_world_axes(float parentScale, float parentTurn, string axes)
    {
        using var game = Fixture.Start("Kit/Stage");
        var parent = game.Scene.AddRoot(new SceneNode("Parent")
        {
            LocalPosition = new Vector3(1f, -2f, 3f), LocalEulerAngles = new Vector3(0, 0, parentTurn),
            LocalScale = new Vector3(2f, 0.5f, 1f) * parentScale,
        });
        var node = new SceneNode("Moved") { LocalPosition = new Vector3(0.5f, 0.25f, 1f) };
        node.SetParent(parent);
        // Read after SetParent, since the expected value of an axis that is not written is its
        // world position under the parent.
        var start = node.WorldPosition;
        var target = new Vector3(-2f, 4f, 7f);
        var args = Args(("time", 0.5f), ("easetype", EaseType.linear));
        // A string such as "xyz" is taken letter by letter into single-axis keys; z falls to the
        // default arm.
        foreach (var axis in axes) args.Add(axis.ToString(), axis switch { 'x' => target.X, 'y' => target.Y, _ => target.Z });
        game.Scene.Tweens.MoveTo(node, args);

        game.Advance(0.6f);
        var end = node.WorldPosition;
        bool reachable = parentScale != 0f;
        Near(axes.Contains('x') && reachable ? target.X : start.X, end.X);
        Near(axes.Contains('y') && reachable ? target.Y : start.Y, end.Y);
        // Depth must arrive even under the parent scaled to zero, so this check does not ask for
        // reachable.
        Near(axes.Contains('z') ? target.Z : start.Z, end.Z);
    }

    /// <summary>
    /// At 2.75 s a loop is 0.75 into its third pass, giving 1.75. A ping-pong at 1.25 s is 0.25
    /// into its way back, 2 - 0.25 = 1.75, and at 2.25 s goes forward again, giving 1.25.
    /// </summary>
    public static TheoryData<LoopType, float, float> LoopSamples => new()
    {
        // Scale 1 -> 2 in 1 s, linear: the value at a moment of game time.
        { LoopType.none, 0.5f, 1.5f }, { LoopType.none, 1.5f, 2f },
        { LoopType.loop, 0.5f, 1.5f }, { LoopType.loop, 1.25f, 1.25f }, { LoopType.loop, 2.75f, 1.75f },
        { LoopType.pingPong, 0.5f, 1.5f }, { LoopType.pingPong, 1.25f, 1.75f }, { LoopType.pingPong, 2.25f, 1.25f },
    };

    [Theory]
    [MemberData(nameof(LoopSamples))]
    public void Loop_types_repeat_from_the_start_or_run_back_and_forth(LoopType loop, float at, float scale)
    {
        using var game = Fixture.Start("Kit/Stage");
        var a = game.Find("Stage/A");
        game.Scene.Tweens.ScaleTo(a, Args(("scale", new Vector3(2f)), ("time", 1f), ("easetype", EaseType.linear), ("looptype", loop)));
        game.Advance(at);
        Near(scale, a.LocalScale.X, 0.02f);
        Assert.Equal(loop == LoopType.none && at > 1f ? 0 : 1, game.Scene.Tweens.CountOn(a));
    }

    [Fact]
    public void A_repeating_tween_calls_back_at_the_end_of_every_pass()
    {
        using var game = Fixture.Start("Kit/Stage");
        var a = game.Find("Stage/A");
        Seen.Lines.Clear();
        game.Scene.Tweens.MoveTo(a, Args(("x", 0f), ("time", 0.5f), ("looptype", LoopType.pingPong),
            ("oncomplete", "Count"), ("oncompletetarget", a), ("oncompleteparams", 2)));
        // 1.25 s holds two full passes of 0.5 s and half of a third: two calls, and the tween is
        // still there. The way back counts as a pass of its own.
        game.Advance(1.25f);
        Assert.Equal(new[] { "A:Count(2)", "A:Count(2)" }, Seen.Lines);
        Assert.Equal(1, game.Scene.Tweens.CountOn(a));
    }

    [Fact]
    public void A_delayed_tween_waits_then_starts_from_where_the_node_is_then()
    {
        using var game = Fixture.Start("Kit/Stage");
        var a = game.Find("Stage/A");
        game.Scene.Tweens.MoveTo(a, Args(("x", 5f), ("time", 0.5f), ("delay", 1f), ("easetype", EaseType.linear),
            ("oncomplete", "Ping"), ("oncompletetarget", a)));
        Seen.Lines.Clear();

        game.Advance(0.5f);
        a.LocalPosition = new Vector3(3, 2, 0); // moved by someone else during the delay
        // Stops half a frame short of the one-second delay, so rounding cannot let the tween start
        // before the check.
        game.Advance(0.5f - Frame / 2);
        Assert.Equal(3f, a.WorldPosition.X);
        // Half the move from 3 to 5 is 4. Had the start been taken at the request, where x was 1,
        // the value would be near 3.
        game.Advance(0.25f);
        Near(4f, a.WorldPosition.X, 0.08f);
        Assert.Empty(Seen.Lines);
        game.Advance(0.25f + Frame);
        Assert.Equal(5f, a.WorldPosition.X);
        Assert.Equal(new[] { "A:Ping" }, Seen.Lines);
    }

    [Fact]
    public void Completion_calls_by_name_with_the_int_or_without_it_and_a_blank_calls_nothing()
    {
        using var game = Fixture.Start("Kit/Stage");
        var stage = game.Find("Stage");
        var far = game.Find("Stage/Far");
        var tweens = game.Scene.Tweens;
        Seen.Lines.Clear();
        // The three end at 0.2, 0.3 and 0.1 s and write different properties, so they run side by
        // side on one node. Count takes the int, Ping is called without it.
        tweens.MoveTo(far, Args(("x", 0f), ("time", 0.2f), ("oncomplete", "Count"), ("oncompletetarget", stage), ("oncompleteparams", 7)));
        tweens.ScaleTo(far, Args(("time", 0.3f), ("oncomplete", "Ping"), ("oncompletetarget", stage), ("oncompleteparams", 7)));
        tweens.RotateTo(far, Args(("z", 90f), ("time", 0.1f), ("oncomplete", OperationDispatcher.NoCall), ("oncompletetarget", stage)));

        game.Advance(0.1f + Frame);
        Assert.Empty(Seen.Lines);
        game.Advance(0.1f);
        Assert.Equal(new[] { "Stage:Count(7)" }, Seen.Lines);
        game.Advance(0.1f);
        Assert.Equal(new[] { "Stage:Count(7)", "Stage:Ping" }, Seen.Lines);
        Assert.Equal(new Vector3(1), far.LocalScale); // a scale-to without a target only waited

        // A misspelt callback is a fault the tests must see, where the tween is asked for; none is left running.
        int before = tweens.Count;
        Assert.Throws<UnknownOperationException>(() => tweens.ScaleTo(far, Args(("time", 0.1f), ("oncomplete", "Pnig"), ("oncompletetarget", stage))));
        Assert.Equal(before, tweens.Count);
        game.Advance(0.2f);
    }

    [Fact]
    public void Tweens_die_with_their_node_without_calling_back_even_when_it_is_destroyed_mid_frame()
    {
        using var game = Fixture.Start("Kit/Stage");
        var b = game.Find("Stage/B");
        var c = game.Find("Stage/B/C");
        var stage = game.Find("Stage");
        Seen.Lines.Clear();
        // The callbacks' target, Stage, stays alive throughout, so the silence comes from the end
        // of the animated node, which goes along with its parent.
        game.Scene.Tweens.MoveTo(c, Args(("x", 4f), ("time", 0.5f), ("oncomplete", "Ping"), ("oncompletetarget", stage)));
        game.Scene.Tweens.ScaleTo(c, Args(("time", 2 * Frame), ("oncomplete", "Ping"), ("oncompletetarget", stage)));
        game.Frames(1);
        game.Scene.Destroy(b); // the parent goes at the end of the coming frame, in which the short tween ends
        game.Advance(1f);
        Assert.Empty(Seen.Lines);
        Assert.Equal(0, game.Scene.Tweens.Count);
    }

    [Fact]
    public void Pause_resume_and_stop_act_on_a_node_and_its_descendants_only()
    {
        using var game = Fixture.Start("Kit/Stage");
        var tweens = game.Scene.Tweens;
        var b = game.Find("Stage/B");
        var c = game.Find("Stage/B/C");
        var far = game.Find("Stage/Far");
        var stage = game.Find("Stage");
        // An amount of 1 is a full turn, so a linear second passes 90 degrees after 0.25 s.
        foreach (var n in new[] { b, c, far })
            tweens.RotateBy(n, Args(("amount", new Vector3(0, 0, 1)), ("time", 1f), ("easetype", EaseType.linear),
                ("oncomplete", "Ping"), ("oncompletetarget", stage)));
        Seen.Lines.Clear();

        game.Advance(0.2f);
        tweens.Pause(b); // the node alone: its child turns on
        float bHeld = b.LocalEulerAngles.Z, cBefore = c.LocalEulerAngles.Z;
        game.Advance(0.05f);
        Assert.Equal(bHeld, b.LocalEulerAngles.Z);
        Assert.True(c.LocalEulerAngles.Z > cBefore);

        tweens.Pause(b, withDescendants: true);
        float held = c.LocalEulerAngles.Z;
        Near(90f, held, 2f);
        // Brings the total past one second, so Far finishes its turn and calls back while the
        // paused pair stays put.
        game.Advance(0.75f + Frame);
        Assert.Equal(held, c.LocalEulerAngles.Z);
        Assert.Equal(bHeld, b.LocalEulerAngles.Z);
        Assert.Equal(360f, far.LocalEulerAngles.Z); // outside the subtree: ran on and finished
        Assert.Equal(new[] { "Stage:Ping" }, Seen.Lines);

        tweens.Resume(b, withDescendants: true);
        game.Advance(0.25f);
        Near(held + 90f, c.LocalEulerAngles.Z, 2f); // went on from where it stood
        Near(bHeld + 90f, b.LocalEulerAngles.Z, 2f);

        tweens.Stop(b, withDescendants: true);
        float stopped = c.LocalEulerAngles.Z;
        // The stopped turns had about half a second left; this second would have finished them and
        // added two lines.
        game.Advance(1f);
        Assert.Equal(stopped, c.LocalEulerAngles.Z);
        Assert.Equal(new[] { "Stage:Ping" }, Seen.Lines); // stopped tweens do not call back
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void A_newer_request_takes_over_the_axes_it_writes_and_the_older_still_calls_back()
    {
        using var game = Fixture.Start("Kit/Stage");
        var tweens = game.Scene.Tweens;
        var far = game.Find("Stage/Far");
        var stage = game.Find("Stage");
        Seen.Lines.Clear();
        // This older scale runs to 1 s. From 0.25 s the newer one owns the scale axes and ends at
        // 0.75 s; the older then just keeps time for its callback, which is why 2 is reported
        // before 1.
        tweens.ScaleTo(far, Args(("scale", new Vector3(3f)), ("time", 1f), ("oncomplete", "Count"), ("oncompletetarget", stage), ("oncompleteparams", 1)));
        tweens.MoveTo(far, Args(("x", 0f), ("time", 0.5f), ("easetype", EaseType.linear)));
        game.Advance(0.25f);
        tweens.ScaleTo(far, Args(("scale", new Vector3(0.5f)), ("time", 0.5f), ("oncomplete", "Count"), ("oncompletetarget", stage), ("oncompleteparams", 2)));
        tweens.MoveTo(far, Args(("y", 0f), ("time", 0.5f), ("easetype", EaseType.linear))); // another axis: both run

        // At 0.5 s the x move is done, and the y move begun at 0.25 s is halfway from 3 to 0.
        game.Advance(0.25f);
        Assert.Equal(0f, far.WorldPosition.X);
        Near(1.5f, far.WorldPosition.Y, 0.05f);
        game.Advance(0.25f + Frame);
        Assert.Equal(new Vector3(0.5f), far.LocalScale);
        Assert.Equal(new[] { "Stage:Count(2)" }, Seen.Lines);
        game.Advance(0.25f);
        Assert.Equal(new Vector3(0.5f), far.LocalScale); // the older scale did not jump back in
        Assert.Equal(new[] { "Stage:Count(2)", "Stage:Count(1)" }, Seen.Lines);
        Assert.Equal(Vector3.Zero, far.WorldPosition);
    }

    [Fact]
    public void Tweens_run_on_game_time_and_hold_while_their_node_is_inactive()
    {
        using var game = Fixture.Start("Kit/Stage");
        var a = game.Find("Stage/A");
        var far = game.Find("Stage/Far");
        game.Scene.Clock.TimeScale = 0.5f;
        game.Scene.Tweens.MoveTo(a, Args(("x", 2f), ("time", 1f), ("easetype", EaseType.linear)));
        game.Scene.Tweens.MoveTo(far, Args(("x", 4f), ("time", 0.5f), ("easetype", EaseType.linear)));
        far.SetActive(false);

        // One real second is half a game second at this time scale: A is halfway from 1 to 2. The
        // next real second gives Far the 0.5 s it needs once active, and brings A to its full
        // second.
        game.Advance(1f);
        Near(1.5f, a.WorldPosition.X, 0.02f);
        Assert.Equal(3f, far.WorldPosition.X);
        far.SetActive(true);
        game.Advance(1f + Frame);
        Assert.Equal(2f, a.WorldPosition.X);
        Assert.Equal(4f, far.WorldPosition.X);
    }

    [Fact]
    public void Shake_and_punch_stay_near_where_the_node_stood_and_end_there()
    {
        using var game = Fixture.Start("Kit/Stage");
        var a = game.Find("Stage/A");
        var far = game.Find("Stage/Far");
        game.Scene.Tweens.ShakePosition(a, Args(("amount", new Vector3(0.5f, 0.5f, 0)), ("time", 1f)));
        game.Scene.Tweens.PunchPosition(far, Args(("amount", new Vector3(1f, 0, 0)), ("time", 1f)));
        bool aMoved = false, farMoved = false;
        // Fifty-nine frames stay just inside the one-second duration. The offsets are checked
        // against bounds instead of fixed values, and the two flags make sure that a tween which
        // does nothing cannot pass.
        for (int i = 0; i < 59; i++)
        {
            game.Frames(1);
            var d = a.WorldPosition - new Vector3(1, 2, 0);
            Assert.True(MathF.Abs(d.X) <= 0.5f && MathF.Abs(d.Y) <= 0.5f && d.Z == 0f, $"shake left its bounds: {d}");
            aMoved |= d != Vector3.Zero;
            Assert.True(MathF.Abs(far.WorldPosition.X - 3f) <= 1f && far.WorldPosition.Y == 3f);
            farMoved |= far.WorldPosition.X > 3.5f;
        }
        Assert.True(aMoved && farMoved);
        // Sixty-one frames in total pass the end, where both nodes must stand exactly where they
        // began.
        game.Frames(2);
        Assert.Equal(new Vector3(1, 2, 0), a.WorldPosition);
        Assert.Equal(new Vector3(3, 3, 0), far.WorldPosition);
    }

    [Fact]
    public void Bad_arguments_are_logged_and_get_defaults_instead_of_failing()
    {
        using var game = Fixture.Start("Kit/Stage");
        var a = game.Find("Stage/A");
        // The bad x is ignored and keeps 1, the valid y still goes to 0, and the negative time
        // lets the move end within the two frames. The unknown curve and key are logged without
        // stopping the request.
        game.Scene.Tweens.MoveTo(a, Args(("x", "far"), ("y", 0f), ("time", -3f), ("easetype", "noSuchCurve"), ("colour", 1)));
        game.Scene.Tweens.MoveTo(null, Args(("x", 1f)));
        game.Frames(2);
        Assert.Equal(new Vector3(1, 0, 0), a.WorldPosition);
        Assert.True(game.Log.Contains("'x' must be a number"));
        Assert.True(game.Log.Contains("'easetype' must be a EaseType"));
        Assert.True(game.Log.Contains("key 'colour' means nothing"));
    }
}
