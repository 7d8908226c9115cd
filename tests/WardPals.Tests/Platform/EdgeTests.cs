/*
 * Drives the headless game into corner cases: waits under a time scale, components disabled or
 * destroyed before they ran, cancelled calls, blocked or broken-off input, wired arguments and
 * cloned references. Most tests clear Seen.Lines, act on probe components and then compare the
 * lines the probes wrote, so a missing line counts as much as a present one. Input and lifecycle
 * steps take effect as frames run, which is why Frames or Advance stands between an action and its
 * check. The clone test builds its nodes by hand and compares references instead.
 */
using System.Numerics;
using WardPals.Platform.Messaging;
using WardPals.Platform.SceneTree;

namespace WardPals.Tests.Platform;

/// <summary>Edges of the clocks, the lifecycle, cancelling and input that a plain run does not reach.</summary>
public class EdgeTests
{
    /// <summary>
    /// The number is the real time each wait needs. At half speed one game second takes 1 / 0.5 = 2
    /// real seconds, while the real-time wait ignores the scale.
    /// </summary>
    public static TheoryData<string, float> Clocks => new()
    {
        // After one second at half speed the clocks have parted (game 0.5 s, real 1 s); then each waits one second.
        { "deferred call", 2f },
        { "game-time wait", 2f },
        { "real-time wait", 1f },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void Each_wait_runs_on_its_own_clock_under_a_time_scale_after_the_clocks_have_parted(string kind, float realSeconds)
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        var probe = game.Component<CallProbe>("Buttons");
        game.Scene.Clock.TimeScale = 0.5f;
        // Sets the clocks half a second apart before any wait begins. A wait that took its start
        // from real time (1) but ran on game time (0.5) would then end at game time 2, after 3
        // real seconds instead of 2.
        game.Advance(1f);
        Assert.NotEqual(game.Scene.Clock.GameTime, game.Scene.Clock.RealTime, 3);

        switch (kind)
        {
            case "deferred call": probe.Invoke("Ping", 1f); break;
            case "game-time wait": probe.StartRoutine(probe.WaitBoth(1f)); break;
            case "real-time wait": probe.StartRoutine(probe.WaitReal(1f)); break;
        }
        // The two checks close in on the moment: for a 2 second wait nothing may have come after
        // 1.9 s, and exactly one line by 2.05 s.
        game.Advance(realSeconds - 0.1f);
        Assert.Empty(Seen.Lines);
        game.Advance(0.15f);
        Assert.Single(Seen.Lines);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_once_it_is_enabled()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Lifecycle");
        var probe = game.Component<LifecycleProbe>("Lifecycle/A");
        // Create and enable already ran inside Start, so only the start step is still to come, and
        // it must wait.
        probe.Enabled = false;
        game.Frames(2);
        Assert.Equal(new[] { "A:create", "A:enable", "A:disable" }, Seen.Lines);

        Seen.Lines.Clear();
        probe.Enabled = true;
        game.Frames(1);
        Assert.Equal(new[] { "A:enable", "A:start", "A:update" }, Seen.Lines);
    }

    [Fact]
    public void Destroying_a_node_that_was_never_active_runs_no_steps_of_components_never_created()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Lifecycle");
        // Lets A get through its start, so that the lines cleared next are not mistaken for
        // effects of the destroy.
        game.Frames(1);
        Seen.Lines.Clear();
        var b = game.Find("Lifecycle/B");
        game.Scene.Destroy(b);
        game.Frames(1);
        Assert.True(b.IsDestroyed);
        // A is still alive and goes on writing its updates, so the list is not empty; only lines
        // from B are ruled out.
        Assert.DoesNotContain(Seen.Lines, l => l.StartsWith("B:", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelling_a_deferred_call_cancels_only_that_components_of_the_same_name()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        var first = game.Component<CallProbe>("Buttons");
        // A second probe of the same type on another node, so that only the owner tells the two
        // "Ping" calls apart.
        var other = game.Find("Buttons/Other").AddComponent<CallProbe>();
        first.Invoke("Ping", 0.5f);
        other.Invoke("Ping", 0.5f);
        first.CancelInvoke("Ping");
        Assert.True(other.IsInvoking("Ping"));
        game.Advance(1f);
        Assert.Equal(new[] { "Other:Ping" }, Seen.Lines);
    }

    [Fact]
    public void An_overlay_that_takes_the_input_blocks_taps_and_drags_below_it()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Drag");
        // Returning true claims the pointer for the overlay, whatever it does.
        game.Scene.Input.Interceptor = _ => true;
        var tool = game.Find("Drag/Tool");
        var from = tool.WorldPosition;
        game.DragTo(tool, from + new Vector3(2, 0, 0));
        game.Tap("Drag/Knob");
        Assert.Empty(Seen.Lines);

        // The same tap now gets through, which shows that the silence above came from the
        // interceptor and not from a missed target.
        game.Scene.Input.Interceptor = null;
        game.Tap("Drag/Knob");
        Assert.Equal(new[] { "Drag:Ping" }, Seen.Lines);
    }

    [Fact]
    public void A_drag_cut_short_and_released_on_its_button_does_not_click_it()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Drag");
        var knob = game.Find("Drag/Knob"); // draggable and a button
        var at = game.ScreenPointOf(knob);
        game.Scene.Input.PointerDown(at);
        game.Frames(1);
        game.Scene.Input.PointerMove(at + new Vector2(30, 0));
        game.Frames(1);
        game.Component<DragProbe>("Drag/Knob").Enabled = false; // the drag is cut short
        game.Frames(1);
        // Released on the very point where it was pressed, which would count as a click had no
        // drag begun. Neither "Ping" nor "end" may show up.
        game.Scene.Input.PointerUp(at);
        game.Frames(1);
        Assert.Equal(new[] { "begin", "move" }, Seen.Lines);
    }

    [Fact]
    public void A_wired_argument_reaches_an_operation_that_takes_none()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        var root = game.Find("Buttons");
        var evt = new ClickEvent();
        // Ping has no parameter, so the number, the text and the node must each be dropped and the
        // call still made.
        evt.Add(root, typeof(CallProbe), "Ping", CallArgument.Of(5));
        evt.Add(root, typeof(CallProbe), "Ping", CallArgument.Of("text"));
        evt.Add(root, typeof(CallProbe), "Ping", CallArgument.Of(game.Find("Buttons/Other")));
        evt.Invoke();
        Assert.Equal(new[] { "Buttons:Ping", "Buttons:Ping", "Buttons:Ping" }, Seen.Lines);
    }

    [Fact]
    public void A_clone_remaps_node_references_held_in_arrays()
    {
        using var game = Fixture.Start();
        var prototype = new SceneNode("Row");
        var left = new SceneNode("Left");
        left.SetParent(prototype);
        var outside = game.Scene.AddRoot(new SceneNode("Outside"));
        // left lies inside the prototype and must be swapped for its copy; outside does not, so
        // the clone has to keep pointing at the same node.
        var probe = new ArrayProbe { nodes = new[] { left, outside }, probes = new[] { (CallProbe)left.AddComponent(new CallProbe()) } };
        prototype.AddComponent(probe);

        var copy = game.Scene.Instantiate(prototype);
        var copied = copy.GetComponent<ArrayProbe>()!;
        Assert.NotSame(probe.nodes, copied.nodes);
        Assert.Equal(new[] { copy.Find("Left")!, outside }, copied.nodes);
        Assert.Same(copy.Find("Left")!.GetComponent<CallProbe>(), copied.probes[0]);
        Assert.Same(left, probe.nodes[0]); // the template keeps its own
    }
}

/// <summary>
/// Holds references in arrays only, one of nodes and one of components, for the clone test to
/// follow.
/// </summary>
public sealed class ArrayProbe : Component
{
    public SceneNode[] nodes = Array.Empty<SceneNode>();
    public CallProbe[] probes = Array.Empty<CallProbe>();
}
