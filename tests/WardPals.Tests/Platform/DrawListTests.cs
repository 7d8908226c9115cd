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
        Assert.Equal(new[] { "Back", "Inside", "Front", "Label" }, list.Items.Select(i => i.Node!.Name));
        Assert.Equal(DrawKind.Text, list.Items[3].Kind);
        Assert.Equal("Hello", list.Items[3].Text);

        var inside = list.Items[1];
        Assert.Equal(0, inside.Clip);
        Assert.Equal(new Vector2(200, 200), list.Clips[0].Size);
        Assert.Equal(-1, list.Items[2].Clip);
        // Native size from the SVG when a template gives none; design units map to 1/108 world unit.
        Assert.Equal(new Vector2(100, 100), game.Find("Draw/Front").Size);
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
        game.TapAt(camera.WorldToScreen(window + new Vector3(2.5f, 0, 0))); // on "Inside" but outside the mask
        Assert.Empty(Seen.Lines);
        game.TapAt(camera.WorldToScreen(window + new Vector3(0.5f, 0, 0)));
        Assert.Equal(new[] { "Draw:Ping" }, Seen.Lines);
    }

    [Fact]
    public void Persistent_roots_outlive_a_change_of_screen()
    {
        using var game = Fixture.Start("Platform/Draw", "Platform/Buttons");
        game.Scene.MarkPersistent(game.Find("Buttons/Play"));
        game.Scene.DestroyNonPersistent();
        game.Frames(1);
        Assert.Null(game.TryFind("Draw"));
        Assert.NotNull(game.TryFind("Buttons/Play"));
    }
}
