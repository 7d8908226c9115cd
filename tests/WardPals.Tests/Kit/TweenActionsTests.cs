/*
 * Checks the Tweens component, which turns a screen's scale, move, rotate and shake requests into
 * tweens of the scene. The tests open the Kit/Family stage, issue requests on its nodes, advance
 * game time and compare positions, scales and the callback lines written to Seen. Seen.Lines
 * outlives a single game, so a test that reads it clears it first.
 */
using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Platform.Tweening;
using WardPals.Tests.Platform;

namespace WardPals.Tests.Kit;

public class TweenActionsTests
{
    /// <summary>
    /// Callback name for requests that are to call nothing back when they end.
    /// </summary>
    private const string None = " ";

    [Fact]
    public void Scale_to_zero_and_back_to_one()
    {
        using var game = KitFixture.Stage("Kit/Family");
        var tweens = game.Component<Tweens>("Family");
        var button = game.Find("Family/Button");
        tweens.ScaleAction(button, 0f, 0.3f, EaseType.easeInBack, LoopType.none, 0f, None, 0);
        game.Advance(0.4f);
        // Compared exactly: the back curves leave the range on the way, but the end must be the
        // target itself.
        Assert.Equal(Vector3.Zero, button.LocalScale);
        tweens.ScaleAction(button, 1f, 0.3f, EaseType.easeOutBack, LoopType.none, 0.1f, None, 0);
        game.Advance(0.5f);
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void Moves_go_to_where_the_anchor_was_when_asked_and_the_vertical_one_keeps_x()
    {
        using var game = KitFixture.Stage("Kit/Family");
        var tweens = game.Component<Tweens>("Family");
        var button = game.Find("Family/Button");
        var pill = game.Find("Family/Turned/Pill");
        var anchor = game.Find("Family/Anchor");
        Seen.Lines.Clear();

        // The vertical move takes y alone from the anchor, so the button ends at (2, -2) with its
        // own x, while the pill goes to the anchor's full position, (-3, -2).
        tweens.MoveActionVertical(button, anchor, 0.5f, EaseType.easeOutQuad, LoopType.none, 0f, "Arrived", 4);
        tweens.MoveAction(pill, anchor, 0.5f, EaseType.easeInOutSine, LoopType.none, 0f, "Arrived", 5);
        anchor.LocalPosition = new Vector3(9, 9, 0); // too late: the targets were taken at the call
        game.Advance(0.6f);

        Assert.Equal(new Vector3(2, -2, 0), button.WorldPosition);
        Assert.True(Vector3.Distance(new Vector3(-3, -2, 0), pill.WorldPosition) < 1e-4f, $"pill at {pill.WorldPosition}");
        Assert.Equal(new[] { "Arrived(4)", "Arrived(5)" }, Seen.Lines);
    }

    [Fact]
    public void Completion_reaches_the_issuers_node_once_also_without_an_int_and_a_blank_reaches_nothing()
    {
        using var game = KitFixture.Stage("Kit/Family");
        var tweens = game.Component<Tweens>("Family");
        var button = game.Find("Family/Button");
        var pill = game.Find("Family/Turned/Pill");
        Seen.Lines.Clear();

        // Delay and time end the move at 0.5 s: no line may be there at 0.45 s, and exactly one at
        // 1.45 s. The callback takes no parameter, so the 3 is dropped. The shake runs from 0 to
        // 0.2 s and overlaps the move's start.
        tweens.MoveActionHorizontal(button, game.Find("Family/Anchor"), 0.4f, EaseType.linear, LoopType.none, 0.1f, "ResetSettingPosition", 3);
        tweens.RotateAction(pill, 90f, 0.2f, EaseType.linear, LoopType.none, 0f, None, 0);
        tweens.ShakeAction(button, 0.3f, 0.2f, LoopType.none, 0f, None, 0);
        game.Advance(0.45f);
        Assert.Empty(Seen.Lines);
        game.Advance(1f);
        Assert.Equal(new[] { "ResetSettingPosition" }, Seen.Lines);

        // Rotate to is in world orientation: under a parent turned 30 degrees the pill's own angle is 60.
        Assert.Equal(90f, pill.WorldEulerAngles.Z, 3);
        Assert.Equal(60f, pill.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(-3, 1, 0), button.WorldPosition); // the shake gave the move its x back
    }

    [Fact]
    public void Replacing_the_screen_while_its_tweens_run_silences_their_callbacks()
    {
        using var game = KitFixture.Stage("Kit/Family");
        var tweens = game.Component<Tweens>("Family");
        Seen.Lines.Clear();
        tweens.ScaleAction(game.Find("Family/Button"), 2f, 0.5f, EaseType.spring, LoopType.none, 0f, "Arrived", 1);
        tweens.MoveAction(game.Find("Family/Turned/Pill"), game.Find("Family/Anchor"), 0.5f, EaseType.punch, LoopType.none, 0.2f, "ResetSettingPosition", 0);
        // At 0.25 s the scale is halfway through its time and the move has just left its delay.
        // The second after the destruction covers both planned ends, 0.5 s and 0.7 s.
        game.Advance(0.25f);
        game.Scene.Destroy(game.Find("Family"));
        game.Advance(1f);
        Assert.Empty(Seen.Lines);
        Assert.Equal(0, game.Scene.Tweens.Count);
    }

    [Fact]
    public void A_missing_node_is_logged_and_moves_nothing()
    {
        using var game = KitFixture.Stage("Kit/Family");
        var tweens = game.Component<Tweens>("Family");
        // The null is reported in the log, with the operation and the name of the node that
        // carries Tweens, instead of throwing.
        tweens.MoveAction(game.Find("Family/Button"), null!, 0.5f, EaseType.linear, LoopType.none, 0f, "Arrived", 1);
        tweens.ScaleAction(null!, 2f, 0.5f, EaseType.linear, LoopType.none, 0f, "Arrived", 1);
        game.Advance(1f);
        Assert.True(game.Log.Contains("Tweens.MoveAction on 'Family': no anchor node"));
        Assert.True(game.Log.Contains("Tweens.ScaleAction on 'Family': no node to animate"));
        Assert.Equal(0, game.Scene.Tweens.Count);
    }
}
