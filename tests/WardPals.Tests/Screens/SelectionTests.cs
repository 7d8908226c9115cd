/*
 * Checks the two selection screens: where their buttons lead, how long the chosen character is
 * kept, and what happens with tile numbers that match no tile or clash. The choice and the current
 * room are read from GameManager, which keeps them across screens but not into a new run. Screens
 * are reached by tapping through the menus, as a player would.
 */
using WardPals.Game.Shell;

namespace WardPals.Tests.Screens;

public class SelectionTests
{
    [Theory]
    [InlineData("CharacterSelection", "Back", "MainMenu")]
    [InlineData("CharacterSelection", "SettingsPanel/Home", "MainMenu")]
    [InlineData("LevelSelection", "Back", "CharacterSelection")]
    [InlineData("LevelSelection", "SettingsPanel/Home", "MainMenu")]
    public void Home_and_back_lead_to_fixed_screens_with_a_click_and_no_interstitial(string screen, string button, string next)
    {
        using var game = screen == "CharacterSelection" ? GameFixture.AtCharacterSelection() : GameFixture.AtLevelSelection();
        // Home is folded away inside the settings panel, so the panel has to be opened and given
        // time to fan out before Home can be tapped.
        if (button.StartsWith("SettingsPanel/"))
        {
            Assert.True(game.Tap(screen + "/SettingsPanel/Settings"));
            game.Advance(0.3f);
        }
        // Taken after the settings tap, whose own click would otherwise be counted.
        int clicks = game.Audio.CountOf("ButtonClick");
        Assert.True(game.Tap(screen + "/" + button));
        // Looks for a request right after the tap; the last assert looks at the overlays shown
        // over the whole run.
        Assert.False(game.InterstitialPending());
        game.Advance(0.5f);
        Assert.Equal(next, game.Screen());
        Assert.Equal(clicks + 1, game.Audio.CountOf("ButtonClick"));
        Assert.DoesNotContain(game.OverlaysShown, o => o.Kind == WardPals.Platform.Services.OverlayKind.Interstitial);
    }

    [Fact]
    public void Choosing_the_girl_keeps_her_until_the_next_choice()
    {
        using var game = GameFixture.AtLevelSelection(character: 1);
        Assert.Equal(1, game.Manager<GameManager>()!.chosenCharacter);
        Assert.Equal("LevelSelection", game.Screen());
        // Two steps back, through character selection to the main menu. Play then leads to the
        // choice again without one being made, so the 1 read at the end is the earlier choice.
        game.PressBack();
        game.PressBack();
        game.Advance(0.2f);
        Assert.Equal("MainMenu", game.Screen());
        Assert.True(game.Tap("MainMenu/Play"));
        game.Advance(0.2f);
        Assert.Equal(1, game.Manager<GameManager>()!.chosenCharacter);
    }

    [Fact]
    public void A_new_run_starts_with_the_boy()
    {
        // The first game is disposed before the second starts, and the second gets a data folder
        // of its own, so this catches a choice kept in static state.
        using (var first = GameFixture.AtLevelSelection(character: 1)) Assert.Equal(1, first.Manager<GameManager>()!.chosenCharacter);
        using var second = GameFixture.AtMainMenu();
        Assert.Equal(0, second.Manager<GameManager>()!.chosenCharacter);
        Assert.Null(second.Manager<GameManager>()!.currentScene);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(null)] // one past the last tile the screen table has
    [InlineData(-1)]
    public void A_mini_game_number_no_tile_carries_only_clicks(int? given)
    {
        // Back from a room first, so there is a current mini-game that a bad number could wipe out.
        using var game = GameFixture.AtLevelSelection();
        Assert.True(game.Tap("LevelSelection/Germs"));
        game.Advance(0.2f);
        game.PressBack();
        game.Advance(0.2f);
        // Together with the stack depth, this tells a screen left alone from one replaced by a new
        // copy with the same name.
        var running = game.Navigation().RunningScene!;
        int depth = game.Navigation().navigationStack.Count;

        var view = game.Component<WardPals.Game.Screens.LevelSelectionView>("LevelSelection");
        int clicks = game.Audio.CountOf("ButtonClick");
        // Null stands for a number worked out here, because attribute arguments must be constants.
        // If the highest tile id were 11, this would give 12.
        int id = given ?? ScreenDirectory.Of(game.Scene).Tiles.Max(r => r.tile!.id) + 1;
        view.OnMiniGameClicked(id);
        game.Advance(0.2f);
        Assert.Same(running, game.Navigation().RunningScene);
        Assert.False(running.IsDestroyed);
        Assert.Equal(depth, game.Navigation().navigationStack.Count);
        // Set by the Germs tile and kept on the way back, so a bad number that cleared or replaced
        // it would show.
        Assert.Equal("VirusView", game.Manager<GameManager>()!.currentScene);
        Assert.Equal(clicks + 1, game.Audio.CountOf("ButtonClick"));
    }

    [Fact]
    public void A_row_that_takes_a_tile_number_already_given_gets_no_tile_and_a_log_line()
    {
        using var game = GameFixture.AtLevelSelection(addOn: Path.Combine(AppContext.BaseDirectory, "Fixtures", "addon-clash"));
        Assert.Null(game.TryFind("LevelSelection/Clash"));
        Assert.Contains(game.Log.Lines, l => l.Contains("gives 101 the tile number 1, which another screen has; it gets no tile"));
        // The refused row must not disturb the screens already there: Lab still leads to its own
        // room.
        Assert.True(game.Tap("LevelSelection/Lab"));
        Assert.Equal(GameConstants.CURRENTSCENE_CHEMICALVIEW, game.Manager<GameManager>()!.currentScene);
    }
}
