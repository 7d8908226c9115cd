using System.Diagnostics;
using WardPals.Game.Services;
using WardPals.Game.Shell;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using Xunit.Abstractions;
using WardPals.Game.Testing;

namespace WardPals.Tests.Screens;

/// <summary>Coming back to the main menu again and again: nothing the menu starts may pile up.</summary>
public class LongPlayTests(ITestOutputHelper output)
{
    private const int Visits = 1000;

    [Fact]
    public void A_thousand_returns_to_the_main_menu_leave_the_icon_the_frame_and_the_scene_as_they_were()
    {
        using var game = GameFixture.AtMainMenu();
        var icon = game.Manager<CrossPromotion>()!.icon!.Node;

        var first = Settle(game);
        var (firstSmallest, firstLargest) = PulseRange(game, icon);
        long firstTicks = IdleTicks(game);

        for (int visit = 2; visit <= Visits; visit++)
        {
            Assert.True(game.Tap("MainMenu/Play"), $"visit {visit}: play is covered");
            game.Advance(0.2f);
            Assert.Equal("CharacterSelection", game.Screen());
            game.PressBack();
            game.Advance(0.2f);
            Assert.Equal("MainMenu", game.Screen());
            if (visit % 10 == 3)
            {
                // Asking to quit and answering no shows the icon once more on the same menu (the last visit
                // does not ask, so its menu is in the state the first one was).
                game.PressBack();
                Assert.True(game.Tap("MainMenu/QuitPopup/No"), $"visit {visit}: no answer to the quit question");
            }
            game.Advance((visit % 7) * 0.05f); // leave at different points of the pulse
        }

        var last = Settle(game);
        var (lastSmallest, lastLargest) = PulseRange(game, icon);
        long lastTicks = IdleTicks(game);
        output.WriteLine($"visit 1: {first}; icon {firstSmallest:0.000}..{firstLargest:0.000}; 600 idle frames {Ms(firstTicks):0.0} ms");
        output.WriteLine($"visit {Visits}: {last}; icon {lastSmallest:0.000}..{lastLargest:0.000}; 600 idle frames {Ms(lastTicks):0.0} ms");

        Assert.Equal(first, last);
        Assert.Equal(1, game.Scene.Tweens.CountOn(icon));
        Assert.InRange(lastSmallest, 0.79f, 0.81f);
        Assert.InRange(lastLargest, 1f, 1.03f); // easeInBack swings a touch past the authored size
        Assert.Equal(firstLargest, lastLargest, 3);
        Assert.InRange(game.Navigation().navigationStack.Count, 1, 600);
        Assert.Equal(GameScene.MAINMENU, game.Top());
    }

    [Fact]
    public void The_quit_question_asked_and_cancelled_many_times_keeps_one_pulse_at_the_icon_size()
    {
        using var game = GameFixture.AtMainMenu();
        var icon = game.Manager<CrossPromotion>()!.icon!.Node;
        for (int i = 0; i < 40; i++)
        {
            game.PressBack();
            Assert.True(game.Tap("MainMenu/QuitPopup/No"));
            game.Frames(1 + i % 11);
        }
        Assert.Equal(1, game.Scene.Tweens.CountOn(icon));
        var (smallest, largest) = PulseRange(game, icon);
        Assert.InRange(smallest, 0.79f, 0.81f);
        Assert.InRange(largest, 1f, 1.03f);
    }

    /// <summary>The menu after its title has landed and every burst and sound of the way here is over.</summary>
    private static SceneCensus Settle(TestDriver game)
    {
        game.Advance(10f);
        return game.Scene.Census();
    }

    /// <summary>The icon's smallest and largest scale over two whole pulses.</summary>
    private static (float Smallest, float Largest) PulseRange(TestDriver game, SceneNode icon)
    {
        float smallest = float.MaxValue, largest = float.MinValue;
        for (int i = 0; i < 100; i++)
        {
            game.Frames(1);
            smallest = Math.Min(smallest, icon.LocalScale.X);
            largest = Math.Max(largest, icon.LocalScale.X);
        }
        return (smallest, largest);
    }

    // Printed beside the census for whoever reads the output; a busy machine makes it no basis for a verdict.
    private static long IdleTicks(TestDriver game)
    {
        var clock = Stopwatch.StartNew();
        game.Frames(600);
        return clock.ElapsedTicks;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
