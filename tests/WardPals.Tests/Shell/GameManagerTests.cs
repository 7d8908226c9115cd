using WardPals.Game.Shell;
using WardPals.Tests.Screens;

namespace WardPals.Tests.Shell;

public class GameManagerTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Debug_lines_are_written_only_when_switched_on(bool on, int lines)
    {
        using var game = GameFixture.AtMainMenu();
        game.Manager<GameManager>()!.ShowDebugLogs = on;
        game.Manager<GameManager>()!.LogDebug("the lab opened");
        Assert.Equal(lines, game.Log.Lines.Count(l => l == "GameManager >> the lab opened"));
    }

    [Fact]
    public void A_second_game_manager_removes_its_own_node_and_leaves_the_first_as_it_was()
    {
        using var game = GameFixture.AtLevelSelection(character: 1);
        var first = game.Manager<GameManager>()!;
        first.currentScene = GameConstants.CURRENTSCENE_EYEVIEW;
        var lists = first.glassesList;

        var second = new WardPals.Platform.SceneTree.SceneNode("SecondGameManager");
        second.AddComponent<GameManager>();
        game.Scene.AddRoot(second);
        game.Frames(2);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, game.Manager<GameManager>());
        Assert.Equal(1, first.chosenCharacter);
        Assert.Equal(GameConstants.CURRENTSCENE_EYEVIEW, first.currentScene);
        Assert.Same(lists, first.glassesList);
        Assert.False(game.Scene.Input.MultiTouchEnabled);
    }
}
