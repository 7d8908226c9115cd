/*
 * Checks the main menu from its title's entrance to the ways on from it: playing, asking to quit,
 * and answering yes or no. The games start with consent already stored, which brings them to the
 * menu, and are driven by taps and the back key. The quit question and the promotion are watched
 * together, because asking hides the promotion and answering no shows it again.
 */
using WardPals.Game.Screens;
using WardPals.Game.Services;

namespace WardPals.Tests.Screens;

public class MainMenuTests
{
    [Fact]
    public void The_title_slides_down_overshoots_its_end_point_a_little_and_comes_to_rest_there()
    {
        using var game = GameFixture.Start(1);
        // The menu was created during the consent screen's set-up, a frame or two ago.
        var title = game.Find("MainMenu/Title");
        var end = game.Find("MainMenu/TitleEndPoint").WorldPosition.Y;
        // Kept to prove after the loop that the sampled title belonged to one menu throughout, not
        // to a rebuilt one.
        var created = game.Navigation().RunningScene!;
        float start = title.WorldPosition.Y, lowest = start, highest = start;
        for (int frame = 0; frame < 27; frame++)
        {
            game.Frames(1);
            lowest = MathF.Min(lowest, title.WorldPosition.Y);
            highest = MathF.Max(highest, title.WorldPosition.Y);
        }
        Assert.Same(created, game.Navigation().RunningScene);
        // easeOutBack: straight off down (no wind-up), past the end point by about a tenth of the way, back up to it
        float travel = start - end;
        Assert.Equal(start, highest);
        // With a travel of 10 units, the lowest point must be 0.5 to 1.5 units below the end
        // point.
        Assert.InRange(end - lowest, 0.05f * travel, 0.15f * travel);
        Assert.Equal(end, title.WorldPosition.Y, 3);
    }

    [Fact]
    public void The_back_key_asks_to_quit_once_and_no_brings_the_promotion_back()
    {
        using var game = GameFixture.AtMainMenu();
        var popup = game.Find("MainMenu/QuitPopup");
        var promo = game.Manager<CrossPromotion>()!.canvas!;
        Assert.True(promo.ActiveInHierarchy);

        game.PressBack();
        Assert.True(popup.ActiveSelf);
        Assert.False(promo.ActiveSelf);
        Assert.Equal("MainMenu", game.Screen());

        game.PressBack(); // already asking: nothing more
        Assert.True(popup.ActiveSelf);

        Assert.True(game.Tap("MainMenu/QuitPopup/No"));
        Assert.False(popup.ActiveSelf);
        Assert.True(promo.ActiveSelf);

        // Asking once more shows that answering no leaves the back key working.
        game.PressBack();
        Assert.True(popup.ActiveSelf);
    }

    [Fact]
    public void The_quit_question_covers_the_menu_so_play_cannot_be_pressed()
    {
        using var game = GameFixture.AtMainMenu();
        game.PressBack();
        // Tap returns false when something else covers the button, so this tests the cover and not
        // only the outcome.
        Assert.False(game.Tap("MainMenu/Play"));
        Assert.Equal("MainMenu", game.Screen());
    }

    [Fact]
    public void Yes_clicks_and_ends_the_game()
    {
        using var game = GameFixture.AtMainMenu();
        game.PressBack();
        // Counted after the back press, so the one extra click can only come from Yes.
        int clicks = game.Audio.CountOf("ButtonClick");
        Assert.True(game.Tap("MainMenu/QuitPopup/Yes"));
        Assert.Equal(clicks + 1, game.Audio.CountOf("ButtonClick"));
        Assert.True(game.QuitWasAsked());
    }

    [Fact]
    public void Play_hides_the_promotion_and_shows_character_selection()
    {
        using var game = GameFixture.AtMainMenu();
        Assert.True(game.Tap("MainMenu/Play"));
        game.Advance(0.1f);
        Assert.Equal("CharacterSelection", game.Screen());
        Assert.False(game.Manager<CrossPromotion>()!.canvas!.ActiveSelf);
    }
}
