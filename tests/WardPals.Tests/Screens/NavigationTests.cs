/*
 * Checks how NavigationManager moves between screens and what it records of the moves. A switch
 * asked for by a tap, the back key or ReplaceScene needs a little game time, so the tests advance
 * before they read the screen. The stack is a history: going back adds an entry too, and only a
 * switch with clear empties it first.
 */
using WardPals.Game.Shell;

namespace WardPals.Tests.Screens;

public class NavigationTests
{
    [Fact]
    public void The_back_key_on_the_consent_screen_does_nothing()
    {
        using var game = GameFixture.Start();
        game.PressBack();
        game.Advance(0.2f);
        Assert.Equal("GDPR", game.Screen());
        Assert.Single(game.Navigation().navigationStack);
    }

    [Theory]
    [InlineData(GameScene.CHARACTERSELECTION, "MainMenu")]
    [InlineData(GameScene.LEVELSELECTION, "CharacterSelection")]
    public void The_back_key_leads_to_the_fixed_parent_with_no_click(GameScene from, string parent)
    {
        using var game = GameFixture.AtMainMenu();
        // Jumps straight from the main menu, so level selection is reached without character
        // selection ever being visited. Back must still lead there, which a return to the previous
        // screen would not do.
        game.Navigation().ReplaceScene(from);
        game.Advance(0.2f);
        int clicks = game.Audio.CountOf("ButtonClick");
        game.PressBack();
        game.Advance(0.2f);
        Assert.Equal(parent, game.Screen());
        Assert.Equal(clicks, game.Audio.CountOf("ButtonClick"));
    }

    [Fact]
    public void Every_switch_is_pushed_and_a_clear_leaves_one_entry()
    {
        using var game = GameFixture.AtLevelSelection();
        game.PressBack(); // to character selection: pushed, not popped
        game.Advance(0.2f);
        // Newest entry first. GDPR stands last because the run begins there even when consent is
        // stored.
        Assert.Equal(new[] { GameScene.CHARACTERSELECTION, GameScene.LEVELSELECTION, GameScene.CHARACTERSELECTION, GameScene.MAINMENU, GameScene.GDPR },
            game.Navigation().navigationStack.ToArray());

        game.Navigation().ReplaceSceneWithClear(GameScene.MAINMENU);
        game.Advance(0.2f);
        Assert.Equal(new[] { GameScene.MAINMENU }, game.Navigation().navigationStack.ToArray());
    }

    [Fact]
    public void One_screen_runs_at_a_time_named_exactly_as_its_template()
    {
        using var game = GameFixture.AtLevelSelection();
        // Persistent roots are not screens and destroyed ones no longer count, so both are left
        // out.
        var screens = game.Scene.Roots.Where(r => !r.IsDestroyed && !r.Persistent).Select(r => r.Name).ToArray();
        Assert.Equal(new[] { "LevelSelection" }, screens);
        Assert.Same(game.Scene.MainCamera, game.Navigation().RunningScene!.GetComponent<WardPals.Platform.UI.Canvas>()!.RenderCamera);
    }
}

public class NavigationFaultTests
{
    [Fact]
    public void A_screen_the_managers_were_not_given_leaves_the_running_one_in_place()
    {
        using var game = GameFixture.AtLevelSelection();
        // Takes away the template EYEVIEW needs, so the request below has nothing to create.
        game.Navigation().eyeView = null;
        var running = game.Navigation().RunningScene!;
        game.Navigation().ReplaceScene(GameScene.EYEVIEW);
        game.Frames(2);
        // The reference was taken before the request, so this shows the old screen survived and
        // was not rebuilt under the same name.
        Assert.False(running.IsDestroyed);
        Assert.Equal("LevelSelection", game.Screen());
        Assert.Equal(GameScene.LEVELSELECTION, game.Top());
        Assert.Contains("NavigationManager: no screen template for EYEVIEW; staying where we are", game.Log.Lines);
    }
}
