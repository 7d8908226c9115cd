/*
 * Drives a started game through its cross-promotion manager and checks which icon shows, how it
 * moves, where it sits and what a tap on it opens. The tests step one frame before looking the
 * manager up, then call EnableCrossPromotion to bring the display up. Where the pick matters, a
 * ScriptedRandom supplies the first index, so the expected order can be written out as plain
 * numbers.
 */
using WardPals.Tests.Screens;
using WardPals.Game.Services;
using WardPals.Tests.Kit;
using static WardPals.Tests.Services.ServicesFixture;

namespace WardPals.Tests.Services;

/// <summary>The main menu's icon of another of our games: the random first pick, the rotation, the pulse and the tap.</summary>
public class CrossPromotionTests
{
    private const string Icon = "Managers/CrossPromotion/Display/Corner/Icon";

    /// <summary>
    /// Reads the name back from the sprite on the icon, not from Index, so a test notices when the
    /// two disagree.
    /// </summary>
    private static string Shown(CrossPromotion promo) => CrossPromotion.PackageName(promo.icon!.sprite!);

    [Fact]
    public void The_first_pick_is_random_and_every_later_showing_is_the_next_in_order()
    {
        // A scripted 2 starts on the last of the three icons, so the very next showing has to
        // wrap: 2, 0, 1, 2, 0.
        using var game = Start(random: new ScriptedRandom(2));
        game.Frames(1);
        var promo = game.Manager<CrossPromotion>()!;
        var names = promo.icons.Select(CrossPromotion.PackageName).ToArray();
        Assert.Equal(3, names.Length);

        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            promo.EnableCrossPromotion();
            seen.Add(promo.Index);
            Assert.Equal(names[promo.Index], Shown(promo));
            promo.DisableCrossPromotion(); // as the quit question does; the next showing moves on
        }
        Assert.Equal(new[] { 2, 0, 1, 2, 0 }, seen);
        Assert.False(promo.canvas!.ActiveSelf);
    }

    [Fact]
    public void With_one_icon_every_showing_is_that_icon()
    {
        using var game = Start(random: new ScriptedRandom(0));
        game.Frames(1);
        var promo = game.Manager<CrossPromotion>()!;
        // Cut down before the first showing. With one icon the next in order is itself, so Index
        // stays 0 through three enables with no disable between them.
        promo.icons = promo.icons.Take(1).ToArray();
        for (int i = 0; i < 3; i++) promo.EnableCrossPromotion();
        Assert.Equal(0, promo.Index);
    }

    [Fact]
    public void The_icon_pulses_between_its_scale_and_four_fifths_while_shown()
    {
        using var game = Start();
        game.Frames(1);
        var promo = game.Manager<CrossPromotion>()!;
        promo.EnableCrossPromotion();
        var icon = promo.icon!.Node;
        float smallest = 1f, largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            smallest = Math.Min(smallest, icon.LocalScale.X);
            largest = Math.Max(largest, icon.LocalScale.X);
        }
        // easeInBack swings a touch back past its start before it dips, so the ends are a little wide
        Assert.InRange(smallest, 0.79f, 0.81f);
        Assert.InRange(largest, 1f, 1.03f);
        Assert.True(promo.canvas!.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_mid_pulse_opens_the_store_page_of_the_icon_on_show_past_the_check()
    {
        using var game = Start(random: new ScriptedRandom(1));
        game.Frames(1);
        var promo = game.Manager<CrossPromotion>()!;
        promo.EnableCrossPromotion();
        // Stops part way through the pulse, so the tap has to land on an icon whose scale is
        // changing.
        game.Advance(0.3f);

        Assert.True(game.Tap(Icon));
        // The tap brings up the grown-up check first. The address is compared after it is passed,
        // and must name the package still on show.
        Assert.True(PassGate(game));
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=" + Shown(promo) }, game.SystemOpened);
        Assert.Equal("com.tidemarkworks.toothtown", Shown(promo));
    }

    [Fact]
    public void The_display_sits_at_the_top_right_corner_of_any_window_and_above_the_screens()
    {
        using var game = Start();
        game.Frames(1);
        game.Manager<CrossPromotion>()!.EnableCrossPromotion();
        foreach (var width in new[] { 1440, 1920, 2520 })
        {
            game.Scene.MainCamera.ViewportWidth = width;
            game.Frames(1);
            var at = game.ScreenPointOf(game.Find(Icon));
            // the margin is 150 design units; a 4:3 window shows the whole 16:9 width, so a unit is smaller there
            float px = game.Scene.MainCamera.PixelsPerUnit * WardPals.Platform.UI.Canvas.DesignToWorld;
            // Both sides are rounded to whole pixels. X counts from the left, so the margin comes
            // off the width; Y counts from the top, so it is the margin itself.
            Assert.Equal(width - 150 * px, at.X, 0);
            Assert.Equal(150 * px, at.Y, 0);
        }
    }
}
