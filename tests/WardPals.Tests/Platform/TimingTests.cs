/*
 * Checks when deferred calls and routines run, by moving a started game forward and reading what
 * the probes wrote to Seen.Lines. That list is static, so each test clears it before starting its
 * game.
 */
namespace WardPals.Tests.Platform;

public class TimingTests
{
    [Fact]
    public void Deferred_calls_fall_due_in_game_time_and_can_be_cancelled_by_name()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        var probe = game.Component<CallProbe>("Buttons");
        probe.Invoke("Ping", 0.5f);
        probe.Invoke("Count", 0.2f); // an int operation called by a deferred call gets 0
        probe.Invoke("Ping", 1f);

        // At 0.3 s only the call set for 0.2 s is due. The next step reaches 0.55 s and adds the
        // first Ping, leaving the one set for 1 s to be cancelled.
        game.Advance(0.3f);
        Assert.Equal(new[] { "Buttons:Count(0)" }, Seen.Lines);
        game.Advance(0.25f);
        Assert.Equal(new[] { "Buttons:Count(0)", "Buttons:Ping" }, Seen.Lines);

        Assert.True(probe.IsInvoking("Ping"));
        probe.CancelInvoke("Ping");
        Assert.False(probe.IsInvoking("Ping"));
        game.Advance(1f);
        Assert.Equal(2, Seen.Lines.Count);
    }

    [Fact]
    public void Deferred_calls_and_routines_end_with_their_component()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        var probe = game.Component<CallProbe>("Buttons");
        probe.Invoke("Ping", 0.5f);
        probe.StartRoutine(probe.WaitBoth(0.5f));
        // The node goes before anything is due. Advancing past both waits must write nothing, and
        // the zero counts show that nothing stays queued for a dead component.
        game.Scene.Destroy(probe.Node);
        game.Advance(1f);
        Assert.Empty(Seen.Lines);
        Assert.Equal(0, game.Scene.Scheduler.PendingCount);
        Assert.Equal(0, game.Scene.Routines.RunningCount);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale_and_game_time_waits_follow_it()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        var probe = game.Component<CallProbe>("Buttons");
        // At half speed one game second takes two real ones, so waits of 1 end at real 1.00 and
        // game 2.00.
        game.Scene.Clock.TimeScale = 0.5f;
        probe.StartRoutine(probe.WaitBoth(1f));
        probe.StartRoutine(probe.WaitReal(1f));
        probe.StartRoutine(probe.WaitReal(-1f)); // already elapsed: runs on the next step

        game.Frames(1);
        Assert.Equal(new[] { "real 0.02" }, Seen.Lines);
        game.Advance(2.2f);
        Assert.Equal(new[] { "real 0.02", "real 1.00", "game 2.00" }, Seen.Lines);
    }
}
