/*
 * Checks who owns the managers: within one game a second copy gives way to the first, and two
 * games running side by side share no manager state.
 */
using WardPals.Game.Shell;
using WardPals.Tests.Screens;

namespace WardPals.Tests.Kit;

public class DuplicateManagersTests
{
    [Fact]
    public void A_second_copy_of_the_managers_removes_itself_without_a_sound()
    {
        using var game = KitFixture.Game(null, "Managers");
        game.Frames(2);
        Assert.Equal(1, game.Audio.CountOf("Music"));

        // A screen opened on its own brings the managers; when they are already there its copy gives way in silence.
        game.Scene.Instantiate(game.Host.Templates.Require("Managers"));
        // Gives the new copy time to start, and to play its music if it were going to.
        game.Frames(2);
        Assert.Equal(1, game.Audio.CountOf("Music"));
        // The one voice must also still be playing, so the copy's removal may not stop the first
        // managers' music.
        Assert.Single(game.Audio.Played, v => v.Clip.Path == "Music" && v.StoppedAt == null);
    }

    [Fact]
    public void Two_games_at_once_each_keep_their_own_managers()
    {
        using var first = GameFixture.AtMainMenu();
        using var second = GameFixture.AtMainMenu();
        Assert.NotSame(first.Navigation(), second.Navigation());
        Assert.True(first.Tap("MainMenu/Play"));
        first.Advance(0.2f);
        Assert.Equal("CharacterSelection", first.Screen());
        Assert.Equal("MainMenu", second.Screen());
        Assert.True(first.Tap("CharacterSelection/GirlButton"));
        // Tapping the girl sets 1 in the first game; the second must keep 0, which a shared static
        // manager would break.
        Assert.Equal(1, first.Manager<GameManager>()!.chosenCharacter);
        Assert.Equal(0, second.Manager<GameManager>()!.chosenCharacter);
    }
}
