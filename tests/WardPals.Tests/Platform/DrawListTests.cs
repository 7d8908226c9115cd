/*
 * Builds the draw list of one small template again and again to check what is painted and when it
 * must be painted anew. Each test starts its own headless game through Fixture.Start, edits nodes
 * in the scene tree and calls Build once more, since it is the fresh list that carries the edit. A
 * DrawListSnapshot stands for the picture on screen: Take stores a list in it, and SameAs and
 * Compare judge a later list against it. The tap test reads Seen.Lines instead, where the probe
 * components write what reached them.
 */
using System.Numerics;
using WardPals.Platform.UI;

namespace WardPals.Tests.Platform;

public class DrawListTests
{
    [Fact]
    public void The_draw_list_follows_sibling_order_skips_what_is_hidden_and_clips_inside_masks()
    {
        using var game = Fixture.Start("Platform/Draw");
        var list = game.Scene.Draw.Build();
        // The node Draw/Off is hidden and so missing here. Window is missing too: it gives its
        // child Inside a clip but has no item of its own.
        Assert.Equal(new[] { "Back", "Inside", "Front", "Label" }, list.Items.Select(i => i.Node!.Name));
        Assert.Equal(DrawKind.Text, list.Items[3].Kind);
        Assert.Equal("Hello", list.Items[3].Text);

        var inside = list.Items[1];
        // Clip is an index into list.Clips, so 0 is the window's mask and the -1 on Front below
        // means not clipped.
        Assert.Equal(0, inside.Clip);
        Assert.Equal(new Vector2(200, 200), list.Clips[0].Size);
        Assert.Equal(-1, list.Items[2].Clip);
        // Native size from the SVG when a template gives none; design units map to 1/108 world unit.
        Assert.Equal(new Vector2(100, 100), game.Find("Draw/Front").Size);
        // 300 design units / 108 = 2.7778 world units, compared to four decimals.
        Assert.Equal(300f / 108f, game.Find("Draw/Front").WorldPosition.X, 4);

        game.Find("Draw/Front").SetAsFirstSibling();
        Assert.Equal("Front", game.Scene.Draw.Build().Items[0].Node!.Name);
    }

    [Fact]
    public void A_masked_widget_can_be_tapped_only_inside_its_mask()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Draw");
        var camera = game.Scene.MainCamera;
        var window = game.Find("Draw/Window").WorldPosition;
        // The mask is 200 design units wide, about 1.85 world units, so 2.5 to the right of the
        // window's position is past its edge, while the 0.5 used below is still within it.
        game.TapAt(camera.WorldToScreen(window + new Vector3(2.5f, 0, 0))); // on "Inside" but outside the mask
        Assert.Empty(Seen.Lines);
        game.TapAt(camera.WorldToScreen(window + new Vector3(0.5f, 0, 0)));
        Assert.Equal(new[] { "Draw:Ping" }, Seen.Lines);
    }

    [Fact]
    public void Persistent_roots_outlive_a_change_of_screen()
    {
        using var game = Fixture.Start("Platform/Draw", "Platform/Buttons");
        // Play is a child, yet marking it must keep its root as well: the path Buttons/Play can
        // only be found while Buttons is there.
        game.Scene.MarkPersistent(game.Find("Buttons/Play"));
        game.Scene.DestroyNonPersistent();
        // Destroyed nodes stay until the end of the frame, so one frame has to pass before looking
        // for them.
        game.Frames(1);
        Assert.Null(game.TryFind("Draw"));
        Assert.NotNull(game.TryFind("Buttons/Play"));
    }
}

/// <summary>The host skips a frame whose list matches the picture on screen: anything that shows must break the match.</summary>
public class DrawListSnapshotTests
{
    /// <summary>
    /// Each name picks a case of the switch in the test. "none" has no case and is the control; any
    /// other name without a case would leave the scene as it was and fail, because only "none" may
    /// still match.
    /// </summary>
    public static TheoryData<string> Changes => new() { "moved", "recoloured", "hidden", "retexted", "reordered", "mask moved", "none" };

    [Theory, MemberData(nameof(Changes))]
    public void A_list_matches_the_shown_one_until_something_that_shows_changes(string change)
    {
        using var game = Fixture.Start("Platform/Draw");
        var shown = new DrawListSnapshot();
        Assert.False(shown.SameAs(game.Scene.Draw.Build()), "nothing shown yet");
        shown.Take(game.Scene.Draw.Build());
        // A frame runs without any edit, to show that the passing of time alone does not break the
        // match.
        game.Frames(1);
        Assert.True(shown.SameAs(game.Scene.Draw.Build()), "an unchanged scene paints the same picture");

        var front = game.Find("Draw/Front");
        switch (change)
        {
            case "moved": front.LocalPosition += new Vector3(0.5f, 0, 0); break;
            case "recoloured": front.GetComponent<Image>()!.color = new ColorF(1, 0, 0); break;
            case "hidden": front.SetActive(false); break;
            case "retexted": game.Find("Draw/Label").GetComponent<TextLabel>()!.text = "Bye"; break;
            case "reordered": front.SetAsFirstSibling(); break;
            case "mask moved": game.Find("Draw/Window").LocalPosition += new Vector3(0, 1, 0); break;
        }
        Assert.Equal(change == "none", shown.SameAs(game.Scene.Draw.Build()));
        // This matters for "none", where the list still matched a line ago; after the other
        // changes it had stopped matching already.
        shown.Invalidate();
        Assert.False(shown.SameAs(game.Scene.Draw.Build()), "a forgotten picture is drawn again");
    }
}

/// <summary>
/// Compare answers with None, Part or Whole. One overload returns a single box through min and max,
/// the other fills a list of separate boxes; both work in screen points, which is why they take the
/// camera's matrix.
/// </summary>
public class RepaintTests
{
    [Fact]
    public void A_moved_item_repaints_where_it_was_and_where_it_is_and_a_moved_mask_repaints_the_whole()
    {
        using var game = Fixture.Start("Platform/Draw");
        var toScreen = game.Scene.MainCamera.WorldToScreenMatrix;
        var shown = new DrawListSnapshot();
        // With no list taken yet there is nothing to compare with, so the answer is Whole.
        Assert.Equal(Repaint.Whole, shown.Compare(game.Scene.Draw.Build(), toScreen, out _, out _));
        shown.Take(game.Scene.Draw.Build());
        Assert.Equal(Repaint.None, shown.Compare(game.Scene.Draw.Build(), toScreen, out _, out _));

        var front = game.Find("Draw/Front");
        // Must be read before the move: the old place has to be repainted to wipe the item away,
        // the new one to show it, and the box must hold both.
        var before = game.ScreenPointOf(front);
        front.LocalPosition += new Vector3(200, 0, 0);
        var after = game.ScreenPointOf(front);
        Assert.Equal(Repaint.Part, shown.Compare(game.Scene.Draw.Build(), toScreen, out var min, out var max));
        foreach (var p in new[] { before, after })
            Assert.True(p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y, $"{p} lies in the repainted part {min}..{max}");
        var back = game.ScreenPointOf(game.Find("Draw/Back"));
        Assert.False(back.X > min.X && back.X < max.X && back.Y > min.Y && back.Y < max.Y, "what did not change is not repainted");

        // A mask decides how other items are cut, so moving it gives Whole where moving Front gave
        // only Part.
        game.Find("Draw/Window").LocalPosition += new Vector3(0, 1, 0);
        Assert.Equal(Repaint.Whole, shown.Compare(game.Scene.Draw.Build(), toScreen, out _, out _));
    }

    [Theory]
    [InlineData("Draw/Front", false)] // a blink's eye closing, a sparkle's last particle gone
    [InlineData("Draw/Off", true)]    // one coming in, between items that stay
    [InlineData("Draw/Back", false)]  // the first of the list gone: all that painted over it too
    public void An_item_that_comes_or_goes_repaints_only_where_it_is_or_was_and_what_lies_after_it_in_the_list(string path, bool show)
    {
        using var game = Fixture.Start("Platform/Draw");
        var toScreen = game.Scene.MainCamera.WorldToScreenMatrix;
        var shown = new DrawListSnapshot();
        shown.Take(game.Scene.Draw.Build());
        var node = game.Find(path);
        // Showing or hiding a node does not move it, so this one point serves for the item that
        // comes and for those that go.
        var at = game.ScreenPointOf(node);
        node.SetActive(show);
        var parts = new List<(Vector2 Min, Vector2 Max)>();
        var repaint = shown.Compare(game.Scene.Draw.Build(), toScreen, parts);
        // The comparisons are strict: a point exactly on the edge of a part counts as outside it.
        bool Painted(Vector2 p) => parts.Exists(r => p.X > r.Min.X && p.X < r.Max.X && p.Y > r.Min.Y && p.Y < r.Max.Y);
        Assert.Equal(Repaint.Part, repaint);
        Assert.True(Painted(at), $"{path} at {at} lies in a repainted part");
        // Front and Off must leave Window and Label alone. Back lies under the label, so taking it
        // away has to repaint the label too.
        if (path != "Draw/Back")
        {
            Assert.False(Painted(game.ScreenPointOf(game.Find("Draw/Window"))), "the masked window did not change");
            Assert.False(Painted(game.ScreenPointOf(game.Find("Draw/Label"))), "the label did not change");
        }
        else Assert.True(Painted(game.ScreenPointOf(game.Find("Draw/Label"))), "what lies over the backdrop is painted again");
        // Once the new list is taken it becomes the picture to compare with, and the same scene
        // then needs no repaint.
        shown.Take(game.Scene.Draw.Build());
        Assert.Equal(Repaint.None, shown.Compare(game.Scene.Draw.Build(), toScreen, parts));
    }

    [Fact]
    public void Things_moving_far_apart_repaint_in_parts_of_their_own()
    {
        using var game = Fixture.Start("Platform/Draw");
        var toScreen = game.Scene.MainCamera.WorldToScreenMatrix;
        var shown = new DrawListSnapshot();
        shown.Take(game.Scene.Draw.Build());
        var front = game.Find("Draw/Front");
        // In this test back is the label, not the node Draw/Back.
        var back = game.Find("Draw/Label");
        front.LocalPosition += new Vector3(200, 0, 0);
        back.LocalPosition += new Vector3(0, -20, 0);
        var parts = new List<(Vector2 Min, Vector2 Max)>();
        Assert.Equal(Repaint.Part, shown.Compare(game.Scene.Draw.Build(), toScreen, parts));
        bool In(Vector2 p, (Vector2 Min, Vector2 Max) r) => p.X > r.Min.X && p.X < r.Max.X && p.Y > r.Min.Y && p.Y < r.Max.Y;
        var f = game.ScreenPointOf(front);
        var b = game.ScreenPointOf(back);
        // Each box joins one item's old and new place. Two boxes, each holding just one of the
        // items, show that the space between them is left alone.
        Assert.Equal(2, parts.Count);
        Assert.Single(parts, r => In(f, r));
        Assert.Single(parts, r => In(b, r));
        Assert.DoesNotContain(parts, r => In(f, r) && In(b, r));

        // Moved onto each other, their parts meet and become one.
        back.LocalPosition = front.LocalPosition;
        // The list still holds the two boxes from before when it is passed again, so a single part
        // also shows that Compare empties it first.
        Assert.Equal(Repaint.Part, shown.Compare(game.Scene.Draw.Build(), toScreen, parts));
        Assert.Single(parts);
    }
}
