/*
 * Pins down the order in which a component's steps run, from creation to destruction.
 * LifecycleProbe writes a line for each step into Seen.Lines, and the tests compare the whole
 * list, so an extra or misplaced step fails as well.
 */
namespace WardPals.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void Components_come_alive_in_order_and_leave_at_the_end_of_the_frame()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Lifecycle");
        Assert.Equal(new[] { "A:create", "A:enable" }, Seen.Lines);

        game.Frames(2);
        Assert.Equal(new[] { "A:create", "A:enable", "A:start", "A:update", "A:update" }, Seen.Lines);

        // An inactive node's components are created only when it is first activated.
        Seen.Lines.Clear();
        game.Find("Lifecycle/B").SetActive(true);
        Assert.Equal(new[] { "B:create", "B:enable" }, Seen.Lines);

        Seen.Lines.Clear();
        var a = game.Find("Lifecycle/A");
        game.Scene.Destroy(a);
        Assert.True(a.IsAlive); // still there for the rest of this frame
        game.Frames(1);
        Assert.False(a.IsAlive);
        Assert.Null(game.TryFind("Lifecycle/A"));
        // B was activated since the last frame, so it starts now. A still gets its last update,
        // and only after the updates is it disabled and destroyed.
        Assert.Equal(new[] { "B:start", "A:update", "B:update", "A:disable", "A:destroy" }, Seen.Lines);
    }

    [Fact]
    public void Disabling_a_component_or_its_node_stops_its_frames_until_it_comes_back()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Lifecycle");
        game.Frames(1);
        var probe = game.Component<LifecycleProbe>("Lifecycle/A");

        Seen.Lines.Clear();
        probe.Enabled = false;
        game.Frames(2);
        probe.Enabled = true;
        game.Frames(1);
        // Switching off the parent reaches A through the tree. Its re-enabling above brought no
        // second "A:start", since that step had already run.
        game.Find("Lifecycle").SetActive(false);
        game.Frames(1);
        Assert.Equal(new[] { "A:disable", "A:enable", "A:update", "A:disable" }, Seen.Lines);
    }
}
