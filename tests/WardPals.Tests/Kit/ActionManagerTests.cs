/*
 * Steps the idle animations of a small stage frame by frame and compares scale, position and
 * rotation with the values due at each frame. Start sets up the stage, runs the one frame in which
 * the animations begin and returns a Clock, whose To method moves to a frame counted from there.
 * The tests find nodes by path and read their transforms; the last one also pauses, resumes and
 * stops the whole screen through ActionManager.
 */
using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Game.Testing;

namespace WardPals.Tests.Kit;

/// <summary>
/// Times are counted in frames of 1/60 s from the frame in which the idle animations start (their first frame),
/// so "0.1 s" is 6 frames later and the frame before it must still show the old state.
/// </summary>
public class ActionManagerTests
{
    /// <summary>
    /// Remembers the frame reached, so that tests can name frames on one timeline. To runs only the
    /// difference, so frames must be asked for in rising order: To(5) and then To(6) runs a single
    /// frame.
    /// </summary>
    private sealed class Clock(TestDriver game)
    {
        private int _frame;

        /// <summary>Runs up to the given frame after the start.</summary>
        public void To(int frame)
        {
            game.Frames(frame - _frame);
            _frame = frame;
        }
    }

    /// <summary>
    /// The waits are the scripted draws for the eye blink, in whole seconds and in order. With none
    /// given, the choice of random source is left to KitFixture. The caller has to dispose the
    /// game.
    /// </summary>
    private static (TestDriver Game, Clock Clock) Start(params int[] blinkWaits)
    {
        var game = KitFixture.Stage("Kit/Idle", blinkWaits.Length > 0 ? new ScriptedRandom(blinkWaits) : null);
        game.Frames(1); // the animations start before this frame's steps
        return (game, new Clock(game));
    }

    /// <summary>
    /// A node is hidden by its scale and not removed. Both checks are exact, so a node caught
    /// partway between zero and one counts as neither hidden nor shown.
    /// </summary>
    private static bool Hidden(SceneNode n) => n.LocalScale == Vector3.Zero;
    private static bool Shown(SceneNode n) => n.LocalScale == Vector3.One;

    [Fact]
    public void The_eye_blink_hides_after_a_tenth_then_shows_for_a_tenth_every_two_or_three_seconds()
    {
        // The draws of 2 and 3 seconds add up in frames: hidden at 6, shown at 6 + 120 = 126,
        // hidden at 132, shown at 132 + 180 = 312, hidden at 318.
        var (game, clock) = Start(2, 3);
        using var _ = game;
        var eyes = game.Find("Idle/Face/EyesClosed");
        (int Frame, bool Hidden)[] script =
        {
            (5, false), (6, true),        // hidden at 0.1 s
            (125, true), (126, false),    // shown after the first draw, 2 s
            (131, false), (132, true),    // for 0.1 s
            (311, true), (312, false),    // shown after the second draw, 3 s
            (318, true),
        };
        foreach (var (frame, hidden) in script)
        {
            clock.To(frame);
            Assert.True(hidden ? Hidden(eyes) : Shown(eyes), $"frame {frame}: scale {eyes.LocalScale}");
        }
    }

    [Fact]
    public void The_plain_blink_toggles_every_fifth_of_a_second()
    {
        var (game, clock) = Start();
        using var _ = game;
        var light = game.Find("Idle/Face/Light");
        (int Frame, bool Hidden)[] script = { (11, false), (12, true), (23, true), (24, false), (35, false), (36, true) };
        foreach (var (frame, hidden) in script)
        {
            clock.To(frame);
            Assert.True(hidden ? Hidden(light) : Shown(light), $"frame {frame}: scale {light.LocalScale}");
        }
    }

    [Fact]
    public void Looping_kinds_stay_within_their_bounds_and_reach_both_ends()
    {
        var (game, clock) = Start();
        using var _ = game;
        var pulse = game.Find("Idle/Pulse");
        var pointer = game.Find("Idle/Pointer");
        var hand = game.Find("Idle/Hand");
        var swing = game.Find("Idle/Swing");
        var shake = game.Find("Idle/Shake");
        var punch = game.Find("Idle/Punch");

        // Each starts at the node's resting value. The range checks in the loop would pass for a
        // node that never moved; the comparisons after it hold only if the far end was really
        // reached.
        float pointerLow = 3f, handHigh = 1f, swingLow = 0f;
        for (int f = 1; f <= 120; f++)
        {
            clock.To(f);
            var s = pulse.LocalScale;
            Assert.InRange(s.X, 2f, 2.1f + 1e-5f);
            Assert.InRange(s.Z, 0f, 1f);
            Assert.InRange(pointer.WorldPosition.Y, 2.95f - 1e-5f, 3f);
            Assert.Equal(0f, pointer.WorldPosition.X);
            Assert.InRange(hand.WorldPosition.X, 1f, 1.1f + 1e-5f);
            Assert.InRange(swing.LocalEulerAngles.Z, -90f - 1e-3f, 0f);
            // An offset of up to 2 on each of three axes is at most 2 * sqrt(3), about 3.46, away
            // from the resting place.
            Assert.True(Vector3.Distance(shake.WorldPosition, new Vector3(-2, -2, 0)) <= 2f * MathF.Sqrt(3f) + 1e-4f);
            Assert.InRange(punch.WorldPosition.X, 2f - 0.25f, 2f + 0.25f);
            pointerLow = MathF.Min(pointerLow, pointer.WorldPosition.Y);
            handHigh = MathF.Max(handHigh, hand.WorldPosition.X);
            swingLow = MathF.Min(swingLow, swing.LocalEulerAngles.Z);
            // The pulse takes 30 frames out and 30 back. Its far end has a Z scale of 0, which is
            // why Z is allowed the whole range from 0 to 1 above, and frame 60 must be exactly
            // home again.
            if (f == 30) Assert.Equal(new Vector3(2.1f, 2.1f, 0f), pulse.LocalScale);
            if (f == 60)
            {
                Assert.Equal(new Vector3(2f, 2f, 1f), pulse.LocalScale);
                Assert.Equal(new Vector3(2, -2, 0), punch.WorldPosition); // back where it stood after each knock
            }
        }
        Assert.Equal(2.95f, pointerLow, 4);
        Assert.Equal(1.1f, handHigh, 4);
        Assert.Equal(-90f, swingLow, 2);
        Assert.Equal(new Vector3(1, 0, 0), hand.WorldPosition); // 120 frames: two round trips, home again
    }

    [Fact]
    public void Spins_turn_steadily_and_the_item_squash_runs_once_to_full_size()
    {
        var (game, clock) = Start();
        using var _ = game;
        var spin = game.Find("Idle/Spin");
        var flip = game.Find("Idle/Flip");
        var item = game.Find("Idle/Item");

        // The item is at half width and height after 0.2 s and at full size after 0.4 s. The later
        // checks, with no tween left on it, show that it does not start over.
        clock.To(12);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), item.LocalScale);
        clock.To(24);
        Assert.Equal(-180f, flip.LocalEulerAngles.Y, 2);
        Assert.Equal(Vector3.One, item.LocalScale);
        // A whole turn takes 180 frames at 2 degrees each, so frame 90 stands at -180, and frame
        // 270 is the same point of the second turn.
        clock.To(90);
        Assert.Equal(-180f, spin.LocalEulerAngles.Z, 2);
        Assert.Equal(Vector3.One, item.LocalScale);
        Assert.Equal(0, game.Scene.Tweens.CountOn(item));
        clock.To(270); // one whole turn and a half: the second turn started again from the first's start
        Assert.Equal(-180f, spin.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Kinds_outside_the_list_leave_the_node_still()
    {
        var (game, clock) = Start();
        using var _ = game;
        clock.To(60);
        foreach (var path in new[] { "Idle/Still", "Idle/Stiller" })
        {
            var n = game.Find(path);
            // Unchanged transforms alone could also come from a tween that moves nothing; a count
            // of zero shows that none is running on the node.
            Assert.Equal(0, game.Scene.Tweens.CountOn(n));
            Assert.Equal(new Vector3(4, 4, 0), n.WorldPosition);
            Assert.Equal(Vector3.One, n.LocalScale);
        }
    }

    [Fact]
    public void Pausing_a_screen_freezes_its_idle_animations_resuming_goes_on_and_stopping_ends_the_blinks()
    {
        // One draw is enough: only 60 frames of animation run before the stop, and the eye blink
        // would begin its second wait at frame 132.
        var (game, clock) = Start(2);
        using var _ = game;
        var root = game.Find("Idle");
        var spin = game.Find("Idle/Spin");
        var light = game.Find("Idle/Face/Light");

        clock.To(30);
        ActionManager.PauseAllInScene(root);
        float held = spin.LocalEulerAngles.Z;
        var lightHeld = light.LocalScale;
        clock.To(90);
        Assert.Equal(held, spin.LocalEulerAngles.Z);
        // Left running, the light would have flipped at 36, 48, 60, 72 and 84. Five flips would
        // leave it in the opposite state from frame 30, so equality here shows that the pause
        // reaches the blinks as well as the spin.
        Assert.Equal(lightHeld, light.LocalScale);

        ActionManager.ResumeAllInScene(root);
        clock.To(120);
        Assert.Equal(held - 60f, spin.LocalEulerAngles.Z, 2); // 0.5 s more of a turn in 3 s

        ActionManager.StopAllInScene(root);
        Assert.Equal(0, game.Scene.Tweens.Count);
        var lightStopped = light.LocalScale;
        clock.To(240);
        Assert.Equal(lightStopped, light.LocalScale); // no callback, no next wait: the chain is over
        Assert.Equal(held - 60f, spin.LocalEulerAngles.Z, 2);
    }
}
