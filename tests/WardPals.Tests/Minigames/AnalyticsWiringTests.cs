/*
 * Plays one germ hunt through a wrong tap, a second try and the finish, and compares the complete
 * list of analytics events with the expected one. An extra, missing or reordered event therefore
 * fails the test.
 */
using System.Text.Json;
using WardPals.Game.Testing;

namespace WardPals.Tests.Minigames;

/// <summary>The treatments' templates report when a game starts, is tried again and is finished.</summary>
public class AnalyticsWiringTests
{
    [Fact]
    public void The_germ_hunt_reports_its_start_a_try_again_and_its_finish()
    {
        using var hunt = GermHunt.Hunting();
        var game = hunt.Driver;
        Assert.Equal(new[] { "minigame_started:VirusView" }, Events(game));

        hunt.Tap(hunt.Friend);
        game.Advance(0.2f);
        game.CloseAds();
        Assert.True(game.Tap("VirusView/TryAgainPopUp/Card/Button"));
        game.Advance(GermHunt.IntoWave); // the new wave starts at once
        // Six germs here and four in the next wave make the ten that finish the hunt.
        hunt.TapRealGerms(6);
        hunt.NextWave();
        hunt.TapRealGerms(4);
        game.Advance(3.5f);
        Assert.Equal(new[] { "minigame_started:VirusView", "minigame_tried_again:VirusView", "minigame_finished:VirusView" }, Events(game));
    }

    /// <summary>
    /// Shortens each JSON line to "name:game"; a line without either property throws and fails the
    /// test.
    /// </summary>
    private static string[] Events(WardPals.Game.Testing.TestDriver game) =>
        game.AnalyticsLines.Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            return root.GetProperty("name").GetString() + ":" + root.GetProperty("parameters").GetProperty("game").GetString();
        }).ToArray();
}
