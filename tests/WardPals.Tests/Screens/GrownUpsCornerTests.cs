/*
 * Drives the main menu's grown-ups' corner through taps, back key presses and simulated time, and
 * checks what is shown, opened and shared. Tests that need the card open from the start call
 * OpenCorner, which passes the parental check and waits for the card; the others start at the
 * plain menu. Each test runs a game of its own and disposes it, so a passed check does not carry
 * over to the next test.
 */
using System.Numerics;
using WardPals.Game.Services;
using WardPals.Platform.Hosting;
using WardPals.Platform.Services;
using WardPals.Tests.Services;
using WardPals.Game.Testing;
using WardPals.Game.Services.Links;

namespace WardPals.Tests.Screens;

/// <summary>The grown-ups' corner of the main menu: locked behind the check, its tiles wired to the store links.</summary>
public class GrownUpsCornerTests
{
    private const string Corner = "MainMenu/GrownUps";

    /// <summary>
    /// Hands back a running game that the caller must dispose. The asserts on the way in make a
    /// broken button or check fail here, not later as a tile that cannot be tapped.
    /// </summary>
    private static TestDriver OpenCorner()
    {
        var game = GameFixture.AtMainMenu();
        Assert.True(game.Tap(Corner + "/Button"));
        Assert.True(ServicesFixture.PassGate(game));
        Assert.True(game.Find(Corner + "/Panel").ActiveSelf);
        game.Advance(0.4f); // the card has popped in
        return game;
    }

    [Fact]
    public void The_corner_opens_only_past_the_check_and_hides_the_promotion_icon_while_open()
    {
        using var game = GameFixture.AtMainMenu();
        // Fetched once and read again after each step, so the later checks see the same node
        // hidden and then shown.
        var promo = game.Manager<CrossPromotion>()!.canvas!;
        Assert.True(game.Tap(Corner + "/Button"));
        Assert.NotNull(game.Overlay(OverlayKind.ParentalGate));
        Assert.False(game.Find(Corner + "/Panel").ActiveSelf);
        game.PressBack(); // the back key cancels the check; the menu stays as it was
        Assert.False(game.Find(Corner + "/Panel").ActiveSelf);
        Assert.False(game.Find("MainMenu/QuitPopup").ActiveSelf);

        Assert.True(game.Tap(Corner + "/Button"));
        Assert.True(ServicesFixture.PassGate(game));
        Assert.True(game.Find(Corner + "/Panel").ActiveSelf);
        Assert.False(promo.ActiveSelf);
        Assert.False(game.Tap("MainMenu/Play")); // the card's dim covers the menu
        // Read while the icon is hidden, so the comparison after closing catches the move to
        // another promotion.
        int iconBefore = game.Manager<CrossPromotion>()!.Index;

        Assert.True(game.Tap(Corner + "/Panel/Card/Close"));
        Assert.False(game.Find(Corner + "/Panel").ActiveSelf);
        Assert.True(promo.ActiveSelf);
        Assert.NotEqual(iconBefore, game.Manager<CrossPromotion>()!.Index); // shown again, it moves on as after the quit question
        // Asked for directly, since the tiles are shut away. No wait comes before it, so it is
        // closing the card, not the end of the session, that brings the check back.
        game.Services.Links.Open("https://www.tidemarkworks.com/privacy-policy");
        Assert.NotNull(game.Overlay(OverlayKind.ParentalGate)); // closed, the corner is locked again
    }

    /// <summary>
    /// Pairs a node name under the card's Rows with the exact address the system must be asked to
    /// open. Share is recorded in Shares instead, so it has its own test.
    /// </summary>
    public static TheoryData<string, string> Tiles => new()
    {
        { "Rate", "https://play.google.com/store/apps/details?id=com.tidemarkworks.wardpals" },
        { "MoreGames", "https://play.google.com/store/apps/dev?id=7310249856610384521" },
        { "Privacy", "https://www.tidemarkworks.com/privacy-policy" },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Each_link_tile_opens_its_address_without_a_second_check(string tile, string address)
    {
        using var game = OpenCorner();
        Assert.True(game.Tap($"{Corner}/Panel/Card/Rows/{tile}"));
        Assert.Null(game.Overlay(OverlayKind.ParentalGate));
        // The whole list is compared, so a tile that opened its address twice would fail too.
        Assert.Equal(new[] { address }, game.SystemOpened);
    }

    [Fact]
    public void The_share_tile_shares_and_the_back_key_closes_the_card_before_it_asks_to_quit()
    {
        using var game = OpenCorner();
        Assert.True(game.Tap(Corner + "/Panel/Card/Rows/Share"));
        Assert.Single(game.Shares);

        // The open card takes the first back press; only the second reaches the menu and raises
        // the quit question.
        game.PressBack();
        Assert.False(game.Find(Corner + "/Panel").ActiveSelf);
        Assert.False(game.Find("MainMenu/QuitPopup").ActiveSelf);
        game.PressBack();
        Assert.True(game.Find("MainMenu/QuitPopup").ActiveSelf);
        Assert.False(game.Tap(Corner + "/Button")); // the quit question's veil covers it
    }

    [Fact]
    public void The_card_locks_itself_when_the_session_runs_out()
    {
        using var game = OpenCorner();
        // OpenCorner has let 0.4 s go by since the check was passed, so a full SessionSeconds more
        // lands past the end, not right on it.
        game.Advance(GrownUpCheck.SessionSeconds);
        Assert.False(game.Find(Corner + "/Panel").ActiveSelf);
        Assert.True(game.Manager<CrossPromotion>()!.canvas!.ActiveSelf);
    }

    [Fact]
    public void The_tiles_are_laid_out_in_a_grid_so_a_new_one_needs_no_placing()
    {
        using var game = GameFixture.AtMainMenu();
        // The copies get no position here, so the layout has to place them. The first pass of the
        // loop runs whatever the count: 4 tiles become 5 and it stops, while 5 become 6 and then
        // 7.
        var rows = game.Find(Corner + "/Panel/Card/Rows");
        // one or two more, so the tiles make an odd number and the last line is short
        for (int n = 1; n == 1 || rows.ChildCount % 2 == 0; n++)
            game.Scene.Instantiate(rows.Find("Share")!, rows).Name = "Extra" + n;
        Assert.True(game.Tap(Corner + "/Button"));
        Assert.True(ServicesFixture.PassGate(game));

        var at = rows.Children.Select(t => t.LocalPosition).ToList();
        Assert.Equal(rows.ChildCount, at.Distinct().Count()); // no two tiles on top of each other
        Assert.Equal(0f, at[^1].X, 3); // a short last line is centred
        // Two tiles to a line, with Y growing upwards: the first two share a height, the third is
        // lower and the last lower still. That takes three lines, so at least five tiles.
        Assert.Equal(at[0].Y, at[1].Y, 3);
        Assert.True(at[2].Y < at[0].Y && at[^1].Y < at[2].Y);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 1080)]
    public void The_corner_button_stays_in_its_corner_clear_of_the_promotion_icon_and_the_banner(int width, int height)
    {
        using var game = GameFixture.AtMainMenu();
        game.Scene.MainCamera.ViewportWidth = width;
        game.Scene.MainCamera.ViewportHeight = height;
        // The size changes after the menu is up, so the layout needs frames to follow before any
        // position is read.
        game.Frames(2);
        var button = game.Find(Corner + "/Button");
        var at = game.ScreenPointOf(button);
        // The limits scale with the screen: at 640x360 the button must lie within 96 across and 72
        // down, and more than 320 from the icon.
        Assert.True(at.X < width * 0.15f && at.Y < height * 0.2f, $"the corner button is at {at} in {width}x{height}");
        var promo = game.ScreenPointOf(game.Find("Managers/CrossPromotion/Display/Corner/Icon"));
        Assert.True(Vector2.Distance(at, promo) > width * 0.5f);
        Assert.True(game.Tap(button)); // nothing lies over it
    }
}
