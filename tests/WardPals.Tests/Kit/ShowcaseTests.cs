/*
 * Opens the kit showcase screen in a test game and checks what it moves, spawns, plays and draws,
 * both alone and opened after the Managers screen. The tests share no state: a test builds its
 * game through KitFixture.Game, runs it by frames or seconds, then reads the scene, the audio
 * record and the log. The game is disposed when the test returns.
 */
using WardPals.Tests.Screens;
using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Platform.Diagnostics;

namespace WardPals.Tests.Kit;

public class ShowcaseTests
{
    [Fact]
    public void The_kit_showcase_runs_on_its_own_with_its_managers_bursts_sounds_and_chained_moves()
    {
        using var game = KitFixture.Game(null, "Showcase/Kit");
        Assert.Same(game.Scene, game.Manager<SoundManager>()?.Node.Scene); // brought its own managers
        var traveller = game.Find("Kit/Traveller");
        var right = game.Find("Kit/TravelRight").WorldPosition;
        var left = game.Find("Kit/TravelLeft").WorldPosition;

        int mostBursts = 0;
        bool reachedRight = false;
        // Eight seconds at sixty frames each. The bursts and the stop at the right are passing
        // states, so they are sampled per frame; the end position alone would miss them. Four legs
        // take 7.6 s, which leaves 0.4 s in the fifth leg's delay.
        for (int f = 0; f < 60 * 8; f++)
        {
            game.Frames(1);
            mostBursts = Math.Max(mostBursts, game.Scene.Roots.Count(r => r.Name == "Sparkle" && r.ActiveSelf));
            reachedRight |= Vector3.Distance(traveller.WorldPosition, right) < 1e-3f;
        }
        Assert.True(reachedRight);
        Assert.True(Vector3.Distance(traveller.WorldPosition, left) < 1e-3f, "four legs of 1.9 s: back at the left, in the next leg's delay");
        Assert.InRange(mostBursts, 1, 2); // one every 2.5 s, each gone after 5 s
        Assert.True(game.Audio.CountOf("Sparkle") >= 3);
        Assert.True(game.Audio.CountOf("Tween") >= 3);

        var drawn = game.Scene.Draw.Build().Items.Select(i => i.Sprite?.Path).ToHashSet();
        foreach (var sprite in new[] { "Showcase/Background", "Showcase/Panel", "Showcase/Beaker", "Showcase/Germ", "Showcase/Capsule",
                     "Showcase/ButtonPlay", "Particles/Star", "Patients/Boy/Body", "Patients/Girl/Body", "Patients/Girl/MouthHappy" })
            Assert.Contains(sprite, drawn);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Opened_beside_the_game_s_managers_it_brings_no_second_set()
    {
        using var game = KitFixture.Game(null, "Managers", "Showcase/Kit");
        game.Frames(2);
        Assert.Single(game.Scene.Roots, r => r.Name == "Managers");
    }

    [Fact]
    public void Its_play_button_plays_every_sound_effect_in_turn()
    {
        using var game = KitFixture.Game(null, "Showcase/Kit");
        game.Advance(2f); // the panel has grown in
        game.Tap("Kit/Panel/Play");
        // Twelve named clips and three germ voices make fifteen plays, hence fifteen spacings.
        game.Advance(KitShowcase.SoundSpacing * 15);
        foreach (var clip in new[] { "ButtonClick", "LightButtonClick", "Drop", "Liquid", "Gulp", "Sparkle", "Tween", "Failed",
                     "Explosion", "Tada", "Happy", "GermKilled" })
            Assert.Contains(clip, game.Audio.PlayedPaths);
        // Counted by prefix, so it does not matter which voices were drawn.
        Assert.Equal(3, game.Audio.PlayedPaths.Count(p => p.StartsWith("GermVoice", StringComparison.Ordinal)));
    }
}
