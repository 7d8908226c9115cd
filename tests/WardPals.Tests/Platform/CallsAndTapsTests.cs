/*
 * Tests the way from a touch to a button's wired handlers, and direct calls to operations by name.
 * Each test starts the Platform/Buttons scene and compares what the probes wrote to the static
 * Seen.Lines, cleared first because it is shared between tests. Most taps go through the driver's
 * Tap; the multi-touch test feeds raw pointer events, since it needs two fingers down at once.
 */
using System.Numerics;
using WardPals.Platform.Messaging;

namespace WardPals.Tests.Platform;

public class CallsAndTapsTests
{
    [Fact]
    public void A_tap_raises_the_wired_handlers_in_order_with_their_fixed_arguments()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        Assert.True(game.Tap("Buttons/Play"));
        // Compares the whole list, so an extra, missing or reordered handler fails as surely as a
        // wrong argument.
        Assert.Equal(new[] { "Buttons:Ping", "Buttons:Count(3)", "Buttons:Pick(Other)", "Buttons:Say(hi)" }, Seen.Lines);
    }

    [Fact]
    public void Covered_inactive_and_squashed_buttons_do_not_react()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        Assert.False(game.Tap("Buttons/Hidden"));

        // A zero scale leaves the button no area to hit. It is restored before the cover comes on,
        // so the next refusal has the cover as its only cause.
        game.Find("Buttons/Play").LocalScale = Vector3.Zero;
        Assert.False(game.Tap("Buttons/Play"));
        game.Find("Buttons/Play").LocalScale = Vector3.One;

        game.Find("Buttons/Cover").SetActive(true);
        Assert.False(game.Tap("Buttons/Play"));
        Assert.Empty(Seen.Lines);

        // A cover that takes no taps lets them through.
        game.Component<WardPals.Platform.UI.Image>("Buttons/Cover").raycastTarget = false;
        Assert.True(game.Tap("Buttons/Play"));
        Assert.Contains("Buttons:Ping", Seen.Lines);
    }

    [Fact]
    public void Calls_on_a_node_by_name_pass_the_int_or_drop_it_and_strict_mode_rejects_unknown_names()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        var node = game.Find("Buttons");
        var dispatcher = game.Scene.Dispatcher;

        Assert.True(dispatcher.CallOnNode(node, "Count", 7));
        Assert.True(dispatcher.CallOnNode(node, "Ping", 7));
        // NoCall returns false without throwing although the dispatcher is still strict, which
        // sets it apart from an unknown name such as "Pnig".
        Assert.False(dispatcher.CallOnNode(node, OperationDispatcher.NoCall, 0));
        Assert.Equal(new[] { "Buttons:Count(7)", "Buttons:Ping" }, Seen.Lines);

        Assert.Throws<UnknownOperationException>(() => dispatcher.CallOnNode(node, "Pnig", 0));
        dispatcher.Strict = false;
        Assert.False(dispatcher.CallOnNode(node, "Pnig", 0)); // the game ignores it
    }

    [Fact]
    public void With_multi_touch_off_a_second_finger_is_ignored()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Buttons");
        game.Scene.Input.MultiTouchEnabled = false;
        var play = game.ScreenPointOf(game.Find("Buttons/Play"));
        var input = game.Scene.Input;
        input.PointerDown(new Vector2(10, 10), touch: 0);
        // Finger 0 is still down on an empty spot, so the complete press and release on Play
        // belongs to the second finger.
        input.PointerDown(play, touch: 1);
        input.PointerUp(play, touch: 1);
        // Lifts the first finger so that the second half starts with no touch held.
        input.PointerUp(new Vector2(10, 10), touch: 0);
        game.Frames(1);
        Assert.Empty(Seen.Lines);

        input.MultiTouchEnabled = true;
        // Same sequence with multi-touch on. Finger 0 stays down throughout, so the click can only
        // come from finger 1.
        input.PointerDown(new Vector2(10, 10), touch: 0);
        input.PointerDown(play, touch: 1);
        input.PointerUp(play, touch: 1);
        game.Frames(1);
        Assert.Contains("Buttons:Ping", Seen.Lines);
    }
}
