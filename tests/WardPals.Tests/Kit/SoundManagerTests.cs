/*
 * Checks how the sound manager answers play requests: at once, after a real-time delay, with
 * sounds or music switched off, across a change of screen, beside a second manager and under a
 * full-screen ad. Start opens the Managers screen and hands back the game with its manager; the
 * tests then call play operations, advance the game and count clips in the recorded audio. The ad
 * tests open their own game, because they also set up the ad manager before an ad is shown.
 */
using WardPals.Game.Services;
using WardPals.Tests.Screens;
using WardPals.Game.Kit;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Game.Testing;

namespace WardPals.Tests.Kit;

/// <summary>The sound manager as the real managers template wires it, heard through the recording audio device.</summary>
public class SoundManagerTests
{
    /// <summary>
    /// Runs one frame before looking the manager up, so the look-up comes after the screen's first
    /// step. The caller owns the returned game, which is why the tests bind it to a using variable.
    /// </summary>
    private static (TestDriver Game, SoundManager Sound) Start(IRandom? random = null)
    {
        var game = KitFixture.Game(random, "Managers");
        game.Frames(1);
        return (game, game.Manager<SoundManager>()!);
    }

    private static int Heard(TestDriver game, string clip) => game.Audio.CountOf(clip);

    /// <summary>
    /// A row holds an operation's name, the name of the field with its clip, and the clip's path.
    /// The first two are looked up by reflection, so a rename in SoundManager is not caught by the
    /// compiler: it shows as a failing test until the row follows.
    /// </summary>
    public static TheoryData<string, string, string> Effects => new()
    {
        { "PlayButtonClickSound", "buttonClick", "ButtonClick" },
        { "PlayLightButtonClickSound", "lightButtonClick", "LightButtonClick" },
        { "PlayDropSound", "drop", "Drop" },
        { "PlayLiquidSound", "liquid", "Liquid" },
        { "PlayGulpSound", "gulp", "Gulp" },
        { "PlaySparkleSound", "sparkle", "Sparkle" },
        { "PlayTweenSound", "tween", "Tween" },
        { "PlayFailedSound", "failed", "Failed" },
        { "PlayExplosionSound", "explosion", "Explosion" },
        { "PlayTadaSound", "tada", "Tada" },
        { "PlayHappySound", "happy", "Happy" },
        { "PlayGermKilledSound", "germKilled", "GermKilled" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_own_clip_at_once_and_an_empty_clip_plays_nothing(string operation, string field, string clip)
    {
        var (game, sound) = Start();
        using var _ = game;
        var play = typeof(SoundManager).GetMethod(operation)!;
        // The routine count is the evidence that nothing was scheduled. It must stay the same
        // after a play with zero delay, and with the clip set to null even after a play with a
        // delay of half a second.
        int routines = game.Scene.Routines.RunningCount;

        play.Invoke(sound, new object[] { 0f });
        Assert.Equal(1, Heard(game, clip)); // within the call, before any frame
        Assert.Equal(routines, game.Scene.Routines.RunningCount);

        typeof(SoundManager).GetField(field)!.SetValue(sound, null);
        play.Invoke(sound, new object[] { 0f });
        play.Invoke(sound, new object[] { 0.5f });
        Assert.Equal(routines, game.Scene.Routines.RunningCount);
        game.Advance(1f);
        Assert.Equal(1, Heard(game, clip));
    }

    [Fact]
    public void Only_an_exact_zero_plays_in_the_call_other_delays_wait_in_real_time_and_negative_ones_play_next_step()
    {
        var (game, sound) = Start();
        using var _ = game;
        game.Scene.Clock.TimeScale = 0f; // game time stands still; the waits are in real time
        double start = game.Scene.Clock.RealTime;

        sound.PlayDropSound(0.2f);
        sound.PlayGulpSound(-1f);
        sound.PlayButtonClickSound(0f);
        sound.PlayButtonClickSound(0f);
        Assert.Equal(2, Heard(game, "ButtonClick")); // two in one frame overlap, both heard
        Assert.All(game.Audio.Played.Where(v => v.Clip.Path == "ButtonClick"), v => Assert.True(game.Audio.IsPlaying(v.Id)));
        Assert.Equal(0, Heard(game, "Gulp"));

        // The negative delay has run out by this first frame, while the 0.2 s one is still
        // waiting.
        game.Frames(1);
        Assert.Equal(1, Heard(game, "Gulp"));
        Assert.Equal(0, Heard(game, "Drop"));
        game.Advance(0.2f);
        var drop = Assert.Single(game.Audio.Played, v => v.Clip.Path == "Drop");
        Assert.Equal(start + 0.2, drop.StartedAt, 2);
    }

    [Fact]
    public void Sounds_off_silences_plays_and_waits_that_end_while_off_and_on_again_lets_later_ones_through()
    {
        var (game, sound) = Start();
        using var _ = game;
        sound.DisableSounds();
        Assert.False(sound.AreSoundsEnabled());
        sound.PlayGulpSound(0f);
        sound.EnableSounds();
        Assert.True(sound.AreSoundsEnabled());
        game.Frames(2);
        Assert.Equal(0, Heard(game, "Gulp")); // not kept for later

        // The switch counts when the wait ends, not when the sound is asked for. Here the wait
        // ends at 0.2 s with sounds off, and the drop is lost.
        sound.PlayDropSound(0.2f);
        sound.DisableSounds();
        game.Advance(0.3f);
        Assert.Equal(0, Heard(game, "Drop"));

        sound.EnableSounds();
        // Asked for while on, off for the first 0.1 s, on again before the wait ends at 0.2 s:
        // this drop is heard by 0.25 s.
        sound.PlayDropSound(0.2f);
        sound.DisableSounds();
        game.Advance(0.1f);
        sound.EnableSounds();
        game.Advance(0.15f);
        Assert.Equal(1, Heard(game, "Drop"));
    }

    [Fact]
    public void A_delayed_sound_asked_for_by_a_screen_is_heard_after_the_screen_is_gone()
    {
        var (game, sound) = Start();
        using var _ = game;
        game.Scene.AddRoot(new SceneNode("Screen"));
        sound.PlayTadaSound(1f);
        game.Scene.DestroyNonPersistent();
        // The destroyed screen is gone after this frame, well before the one-second wait is over,
        // so the sound cannot depend on it.
        game.Frames(1);
        Assert.Null(game.TryFind("Screen"));
        game.Advance(1f);
        Assert.Equal(1, Heard(game, "Tada"));
        Assert.Same(sound, game.Manager<SoundManager>());
    }

    [Fact]
    public void The_germ_voice_is_drawn_evenly_and_an_empty_voice_stays_silent()
    {
        // A fixed seed makes the shares repeatable. With three voices about 1000 of 3000 calls are
        // expected for one, and the range allows 870 to 1140.
        var (game, sound) = Start(new SystemRandom(2024));
        using var _ = game;
        const int calls = 3000;
        for (int i = 0; i < calls; i++) sound.PlayRandomGermsSound(0f);
        foreach (var voice in new[] { "GermVoice1", "GermVoice2", "GermVoice3" })
            Assert.InRange(Heard(game, voice), calls * 0.29, calls * 0.38);

        sound.randomGermSound2 = null;
        int before = game.Audio.Played.Count;
        for (int i = 0; i < calls; i++) sound.PlayRandomGermsSound(0f);
        // A call that adds no entry drew the empty voice. It is not redrawn as another voice, so
        // about a third of the calls stay silent.
        int silent = calls - (game.Audio.Played.Count - before);
        Assert.InRange(silent, calls * 0.29, calls * 0.38);
        Assert.Equal(Heard(game, "GermVoice2"), game.Audio.Played.Take(before).Count(v => v.Clip.Path == "GermVoice2"));
    }

    [Fact]
    public void Music_off_silences_the_loop_and_music_on_starts_it_again()
    {
        var (game, sound) = Start();
        using var _ = game;
        var music = Assert.Single(game.Audio.Played, v => v.Clip.Path == "Music");
        Assert.True(music.Loop && game.Audio.IsPlaying(music.Id));
        Assert.True(sound.IsMusicEnabled());

        sound.DisableMusic();
        Assert.False(sound.IsMusicEnabled());
        Assert.False(game.Audio.IsPlaying(music.Id));
        sound.EnableMusic();
        Assert.True(sound.IsMusicEnabled());
        // Switching on starts a new voice instead of reviving the stopped one, so the newest entry
        // is looked up and its id must differ.
        var again = game.Audio.Played.Last(v => v.Clip.Path == "Music");
        Assert.NotEqual(music.Id, again.Id);
        Assert.True(game.Audio.IsPlaying(again.Id));
        Assert.True(sound.AreSoundsEnabled()); // the effects channel is a different one
    }

    [Fact]
    public void A_second_manager_removes_its_own_node_and_the_first_stays_registered()
    {
        var (game, sound) = Start();
        using var _ = game;
        var particles = game.Manager<ParticleManager>();
        Assert.Same(game.Scene, sound.Node.Scene); // the last game's manager did not count
        Assert.Same(game.Scene, particles!.Node.Scene);

        // The newcomers get a frame to find the first managers registered and remove their own
        // nodes; the lookups must still give the first ones.
        var second = game.Host.Open("Managers");
        game.Frames(1);
        Assert.Same(sound, game.Manager<SoundManager>());
        Assert.Same(particles, game.Manager<ParticleManager>());
        // Remote configuration is no singleton: its node stays and fetches on its own; every manager goes.
        Assert.Equal(new[] { "RemoteConfigManager" }, second.Children.Select(c => c.Name));
        Assert.True(sound.Node.IsAlive);
    }
}

/// <summary>A network's full-screen ad has the sound as well as the screen, as on a phone.</summary>
public class SoundUnderFullScreenAdTests
{
    [Theory]
    [InlineData("ShowInterstitial")]
    [InlineData("ShowRewardedVideo")]
    public void The_music_waits_where_it_was_under_the_ad_and_no_effect_is_heard_until_it_closes(string show)
    {
        using var game = KitFixture.Game(null, "Managers");
        game.Frames(1);
        var sound = game.Manager<SoundManager>()!;
        var ads = game.Manager<AdManager>()!;
        // The networks are set before Initialize; the two seconds after it pass before an ad is
        // asked for.
        ads.adMediationInterstitial = ads.adMediationRewarded = "AdMob";
        ads.Initialize();
        game.Advance(2f);
        var music = game.Audio.Played.Last(v => v.Clip.Path == "Music");
        sound.PlayTadaSound(0f);
        var tada = game.Audio.Played.Last();
        sound.PlayDropSound(0.5f); // falls due while the ad is up

        typeof(WardPals.Game.Services.AdManager).GetMethod(show)!.Invoke(ads, null);
        Assert.True(game.Services.Hub.FullScreenAdUp);
        // Played time is noted as the ad goes up. While paused it must not grow, although the real
        // clock moves on by a second.
        double now = game.Scene.Clock.RealTime, musicAt = music.PlayedBy(now), tadaAt = tada.PlayedBy(now);
        Assert.True(music.IsPaused && tada.IsPaused);
        int before = game.Audio.Played.Count;
        sound.PlayButtonClickSound(0f);
        game.Advance(1f);
        Assert.Equal(before, game.Audio.Played.Count); // neither the tap nor the drop
        Assert.Equal(musicAt, music.PlayedBy(game.Scene.Clock.RealTime), 6);
        Assert.True(game.Audio.IsPlaying(tada.Id)); // waiting, not ended

        Assert.Equal(1, game.CloseAds());
        Assert.False(music.IsPaused || tada.IsPaused);
        Assert.True(game.Audio.IsPlaying(music.Id)); // the same voice goes on, not a new start
        Assert.Single(game.Audio.Played, v => v.Clip.Path == "Music");
        game.Advance(0.5f);
        // Half a second has passed since the ad closed; asking for more than 0.4 s leaves room for
        // frame steps.
        Assert.True(music.PlayedBy(game.Scene.Clock.RealTime) > musicAt + 0.4);
        Assert.True(tada.PlayedBy(game.Scene.Clock.RealTime) > tadaAt + 0.4);
        sound.PlayButtonClickSound(0f);
        Assert.Equal(1, game.Audio.CountOf("ButtonClick"));
        Assert.Equal(0, game.Audio.CountOf("Drop")); // dropped, not kept for later
    }
}
