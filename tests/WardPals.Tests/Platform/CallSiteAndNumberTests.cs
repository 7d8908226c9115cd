/*
 * Tests how the platform refuses faulty calls by name, transform numbers that are not finite, taps
 * on buttons that cannot react, and a node destroyed while it is being created. Make turns each
 * kind in the Misnamed table into one faulty call, and two theories run it, once with the
 * dispatcher strict and once lenient, so both modes face the same faults. The probes report into
 * the static Seen.Lines, which outlives a test, so a test that reads it clears it before starting
 * its game.
 */
using System.Numerics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Input;
using WardPals.Platform.Messaging;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;
using WardPals.Game.Testing;

namespace WardPals.Tests.Platform;

/// <summary>Calls by name refused where they are made, numbers that are no numbers refused at the node, taps as the game sees them.</summary>
public class CallSiteAndNumberTests
{
    public static TheoryData<string> Misnamed => new() { "invoke", "tween", "wired", "wired type" };

    /// <summary>
    /// Makes one faulty call and advances no time. Three kinds misspell the operation as "Pnig";
    /// "wired type" names the real operation Ping but aims it at Buttons/Other, which carries no
    /// CallProbe.
    /// </summary>
    private static void Make(string kind, TestDriver game)
    {
        var root = game.Find("Buttons");
        var probe = root.GetComponent<CallProbe>()!;
        switch (kind)
        {
            case "invoke": probe.Invoke("Pnig", 1f); break;
            case "tween":
                // The oncomplete call would fall due only after the one-second tween, so an
                // exception out of Make shows that the name was checked when the tween was
                // started.
                game.Scene.Tweens.MoveTo(game.Find("Buttons/Other"), new TweenArgs().Add("x", 0f).Add("time", 1f).Add("oncomplete", "Pnig").Add("oncompletetarget", root));
                break;
            case "wired": game.Component<Button>("Buttons/Play").onClick.Add(root, typeof(CallProbe), "Pnig"); break;
            case "wired type": game.Component<Button>("Buttons/Play").onClick.Add(game.Find("Buttons/Other"), typeof(CallProbe), "Ping"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Misnamed))]
    public void In_strict_mode_a_call_to_a_missing_operation_fails_where_it_is_made(string kind)
    {
        using var game = Fixture.Start("Platform/Buttons");
        // The dispatcher is left as the fixture starts it, which is strict. No frame runs here, so
        // the exception has to come from the registering call itself and not from a later
        // delivery.
        Assert.Throws<UnknownOperationException>(() => Make(kind, game));
    }

    [Theory]
    [MemberData(nameof(Misnamed))]
    public void The_game_takes_a_call_to_a_missing_operation_with_one_debug_line_and_goes_on(string kind)
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        // Has to come before Make, because a strict dispatcher would throw there and end the test.
        game.Scene.Dispatcher.Strict = false;
        Make(kind, game);
        // Runs past the one second that both the delayed call and the tween wait, so their
        // callbacks fall due before the tap raises the wired handlers.
        game.Advance(1.5f);
        game.Tap("Buttons/Play");
        game.Advance(0.5f);
        int expected = kind == "wired type" ? 0 : 1; // a handler whose target has no such component calls nothing
        // The count is exact: a fault logged both when the call is registered and again when it
        // falls due would give 2 and fail.
        Assert.Equal(expected, game.Log.Entries.Count(e => e.Message.StartsWith("call by name ignored", StringComparison.Ordinal)));
        Assert.Contains("Buttons:Ping", Seen.Lines); // the rest of the wiring still ran
    }

    public static TheoryData<string, float> BadNumbers => new()
    {
        { "position", float.NaN }, { "position", float.PositiveInfinity }, { "world position", float.NaN },
        { "scale", float.NaN }, { "scale", float.NegativeInfinity }, { "rotation", float.NaN }, { "world rotation", float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void A_number_that_is_not_finite_is_refused_at_the_node_with_one_line(string what, float bad)
    {
        using var game = Fixture.Start("Platform/Buttons");
        var node = game.Find("Buttons/Other");
        var before = (node.LocalPosition, node.LocalScale, node.LocalEulerAngles);
        // Writing the same bad value three times is what gives the single log line below its
        // meaning: repeats must stay quiet.
        for (int i = 0; i < 3; i++)
        {
            // Only Y is bad. The setter must refuse the vector whole, as the comparison below also
            // covers X and Z.
            var v = new Vector3(1, bad, 2);
            switch (what)
            {
                case "position": node.LocalPosition = v; break;
                case "world position": node.WorldPosition = v; break;
                case "scale": node.LocalScale = v; break;
                case "rotation": node.LocalEulerAngles = v; break;
                case "world rotation": node.WorldEulerAngles = v; break;
            }
        }
        // World setters are checked through the local values too, since those are what a world
        // position or rotation would end up changing.
        Assert.Equal(before, (node.LocalPosition, node.LocalScale, node.LocalEulerAngles));
        Assert.Single(game.Log.Entries, e => e.Message.Contains("refused (not a finite number)"));
        game.Frames(1);
        Assert.All(game.Scene.Draw.Build().Items, item => Assert.True(float.IsFinite(item.Transform.M31) && float.IsFinite(item.Transform.M11)));
    }

    [Fact]
    public void The_drivers_tap_reports_only_taps_the_game_would_click()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        var button = game.Component<Button>("Buttons/Play");

        // Each obstacle is lifted before the next is set, so every refused tap has one cause, and
        // the final successful tap shows that nothing stayed blocked.
        button.interactable = false;
        Assert.False(game.Tap("Buttons/Play"));
        button.interactable = true;

        button.Enabled = false;
        Assert.False(game.Tap("Buttons/Play"));
        button.Enabled = true;

        game.Scene.Input.Interceptor = _ => true; // a full-screen ad takes the input
        Assert.False(game.Tap("Buttons/Play"));
        // Covers the three refused taps together: Tap returned false and no handler ran either.
        Assert.Empty(Seen.Lines);
        game.Scene.Input.Interceptor = null;

        Assert.True(game.Tap("Buttons/Play"));
        Assert.Contains("Buttons:Ping", Seen.Lines);
    }

    [Fact]
    public void A_node_that_removes_itself_while_coming_alive_wakes_none_of_its_children()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start();
        // The tree is put together outside the scene, with the child attached before AddRoot. The
        // root's SelfRemover therefore runs while the child is still waiting to be woken.
        var root = new SceneNode("Dup");
        root.AddComponent(new SelfRemover());
        var child = new SceneNode("Child");
        child.AddComponent(new LifecycleProbe { label = "child" });
        child.SetParent(root);
        game.Scene.AddRoot(root);
        game.Frames(1);
        Assert.Empty(Seen.Lines);
        Assert.True(root.IsDestroyed);
    }
}

/// <summary>Removes its own node when created, as a duplicate manager does.</summary>
public sealed class SelfRemover : Component
{
    /// <summary>
    /// Reads Scene and Node, so both must already be set when OnCreate runs.
    /// </summary>
    protected override void OnCreate() => Scene.Destroy(Node);
}
