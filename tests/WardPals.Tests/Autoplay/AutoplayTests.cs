/*
 * Lets AutoPlayer drive a headless game through whole rounds and compares what the player noted
 * with what the game itself recorded. Play hooks the player in before each frame and steps the
 * game until the rounds are done, the frame limit is reached or the player reports being stuck.
 * One test checks a single round visit by visit; the other replays seeds to show that the same
 * seed gives the same run.
 */
using WardPals.Game.Autoplay;
using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Tests.Screens;
using WardPals.Game.Testing;

namespace WardPals.Tests.Autoplay;

/// <summary>Our own player, headless: one whole round from the consent note, through pointer input only.</summary>
public class AutoplayTests
{
    private const int RoundFrames = 60 * 60 * 20; // twenty minutes of frames: far more than a round needs

    private static (TestDriver Game, AutoPlayer Player, int Frames) PlayOneRound(int seed) => Play(seed, rounds: 1);

    /// <summary>
    /// The seed goes to both the game's random source and the player, so a run can be repeated.
    /// Nothing is asserted here: a run that got stuck or ran out of frames returns like any other,
    /// so the caller must check RoundsDone, and must also dispose the game.
    /// </summary>
    private static (TestDriver Game, AutoPlayer Player, int Frames) Play(int seed, int rounds)
    {
        var game = GameFixture.Start(random: new SystemRandom(seed));
        var player = new AutoPlayer(game.Scene, seed);
        game.BeforeFrame = player.BeforeFrame;
        int frames = 0;
        // The limit grows with the rounds, 72,000 frames for one and 144,000 for two, so a run
        // that never finishes still ends.
        while (player.RoundsDone < rounds && frames < RoundFrames * rounds && player.StuckCount == 0)
        {
            game.Frames(1);
            frames++;
        }
        return (game, player, frames);
    }

    [Fact]
    public void A_round_plays_every_treatment_with_both_patients_to_its_end_and_back_to_the_choice()
    {
        var (game, player, frames) = PlayOneRound(7);
        using var _ = game;
        string story = $"after {frames} frames on {player.ScreenName}, {player.Doing}:\n" + string.Join("\n", player.Visits);
        Assert.True(player.RoundsDone == 1, story);
        Assert.Equal(0, player.StuckCount);

        var rooms = new[] { GameConstants.CURRENTSCENE_CHEMICALVIEW, GameConstants.CURRENTSCENE_VIRUSVIEW, GameConstants.CURRENTSCENE_XRAYVIEW, GameConstants.CURRENTSCENE_EYEVIEW };
        // All four rooms with patient 0, then all four with patient 1: eight visits, compared in
        // this order.
        var expected = new[] { 0, 1 }.SelectMany(patient => rooms.Select(room => (room, patient))).ToList();
        Assert.Equal(expected, player.Visits.Select(v => (v.Room, v.Patient)).ToList());
        Assert.All(player.Visits, v => Assert.True(v.Finished && v.BackAtChoice && v.MistakeMade, v.ToString()));

        // What the game itself saw: the note agreed to, each room begun and finished twice, the mistakes tried again.
        Assert.Equal(1, game.Preferences.GetInt(GameConstants.GDPR));
        var lines = game.AnalyticsLines;
        foreach (var room in rooms)
            Assert.Equal(2, lines.Count(l => l.Contains("minigame_finished") && l.Contains(room)));
        Assert.Equal(4, lines.Count(l => l.Contains("minigame_tried_again")));
        Assert.True(player.AdsClosed > 0, "the interstitials after the treatments were closed");
        Assert.Equal("LevelSelection", game.Screen());
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_and_it_starts_over_after_a_round()
    {
        string Story(int seed)
        {
            var (game, player, frames) = Play(seed, rounds: 2);
            using var _ = game;
            Assert.Equal(2, player.RoundsDone);
            Assert.Equal(16, player.Visits.Count(v => v.Finished));
            // The frame count is part of the story, so two runs with equal log lines but different
            // lengths still count as different.
            return frames + "\n" + string.Join("\n", game.Log.Lines.Where(l => l.StartsWith("autoplay")));
        }
        var first = Story(21);
        Assert.Equal(first, Story(21));
        Assert.NotEqual(first, Story(22));
    }
}
