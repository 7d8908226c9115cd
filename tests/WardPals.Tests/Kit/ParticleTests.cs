using WardPals.Tests.Screens;
using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;
using WardPals.Game.Testing;

namespace WardPals.Tests.Kit;

/// <summary>Sparkle bursts from the real managers template, seen through the draw list.</summary>
public class ParticleTests
{
    private static (TestDriver Game, ParticleManager Particles, SceneNode Anchor) Start()
    {
        var game = KitFixture.Game(null, "Managers");
        var screen = game.Scene.AddRoot(new SceneNode("Screen") { LocalEulerAngles = new Vector3(0, 0, 25) });
        var anchor = new SceneNode("Anchor") { LocalPosition = new Vector3(2, 1, 0), LocalEulerAngles = new Vector3(0, 0, 40) };
        anchor.SetParent(screen);
        game.Frames(1);
        return (game, game.Manager<ParticleManager>()!, anchor);
    }

    /// <summary>Bursts on show; one whose time is up is put away (inactive) for the next.</summary>
    private static List<SceneNode> Bursts(TestDriver game) => game.Scene.Roots.Where(r => r.Name == "Sparkle" && r.IsAlive && r.ActiveSelf).ToList();

    private static List<DrawItem> ParticlesDrawn(TestDriver game) =>
        game.Scene.Draw.Build().Items.Where(i => i.Sprite?.Path.StartsWith("Particles/") == true).ToList();

    [Fact]
    public void A_burst_plays_where_the_anchor_was_flies_out_fades_and_outlives_its_screen_until_its_time()
    {
        var (game, particles, anchor) = Start();
        using var _ = game;
        var at = anchor.WorldPosition;
        particles.ShowParticle(anchor, particles.sparkleParticle, 5f);
        anchor.LocalPosition = new Vector3(-3, -3, 0);

        var burst = Assert.Single(Bursts(game));
        Assert.Equal(at, burst.WorldPosition);
        Assert.Equal(Vector3.Zero, burst.LocalEulerAngles);
        game.Frames(1);
        var first = ParticlesDrawn(game);
        Assert.True(first.Count >= 10, $"only {first.Count} particles drawn");
        Assert.Contains(first, i => i.Sprite!.Path == "Particles/Star");
        Assert.Contains(first, i => i.Sprite!.Path == "Particles/Glitter");
        // A frame in, every particle is still close by the anchor in the world (its radius and a frame's flight).
        Assert.All(first, i => Assert.InRange(Vector2.Distance(i.Transform.Translation, new Vector2(at.X, at.Y)), 0f, 0.5f));

        float Spread() => ParticlesDrawn(game).Average(i => Vector2.Distance(i.Transform.Translation, new Vector2(at.X, at.Y)));
        float early = Spread();
        game.Scene.DestroyNonPersistent(); // the screen is replaced: the burst stays
        game.Advance(0.3f);
        Assert.True(Spread() > early + 0.5f, "particles fly out"); // about 100 design units in 0.3 s
        Assert.Equal(at, burst.WorldPosition);
        game.Advance(0.4f);
        Assert.Contains(ParticlesDrawn(game), i => i.Color.A < 1f);

        game.Advance(0.5f);
        Assert.Empty(ParticlesDrawn(game)); // about a second, then nothing shows
        Assert.True(burst.ActiveSelf);
        game.Advance(3.7f);
        Assert.True(burst.ActiveSelf);
        game.Advance(0.2f);
        Assert.False(burst.ActiveSelf);
        Assert.Empty(Bursts(game));
        Assert.Empty(ParticlesDrawn(game));
    }

    [Fact]
    public void Two_bursts_in_one_frame_are_independent_and_each_goes_after_its_own_time()
    {
        var (game, particles, anchor) = Start();
        using var _ = game;
        particles.ShowParticle(anchor, particles.sparkleParticle, 1f);
        particles.ShowParticle(anchor, particles.sparkleParticle, 2f);
        var bursts = Bursts(game);
        Assert.Equal(2, bursts.Count);
        game.Frames(1);
        var a = bursts[0].GetComponent<ParticleEmitter>()!;
        var b = bursts[1].GetComponent<ParticleEmitter>()!;
        Assert.True(a.AliveCount > 0 && b.AliveCount > 0);
        var drawn = ParticlesDrawn(game);
        Assert.Equal(a.AliveCount + b.AliveCount, drawn.Count);
        Assert.NotEqual(drawn[0].Transform, drawn[a.AliveCount].Transform); // drawn apart

        game.Advance(1f);
        Assert.Equal(new[] { bursts[1] }, Bursts(game));
        game.Advance(1f);
        Assert.Empty(Bursts(game));
    }

    [Fact]
    public void A_burst_put_away_plays_again_afresh_where_it_is_next_asked_for_and_the_bursts_do_not_grow()
    {
        var (game, particles, anchor) = Start();
        using var _ = game;
        particles.ShowParticle(anchor, particles.sparkleParticle, 1f);
        var first = Assert.Single(Bursts(game));
        var emitter = first.GetComponent<ParticleEmitter>()!;
        first.LocalScale = new Vector3(3f); // whatever happened to it while it showed
        game.Advance(1.1f);
        Assert.Empty(Bursts(game));
        Assert.Empty(ParticlesDrawn(game));

        anchor.LocalPosition = new Vector3(-4, 2, 0);
        particles.ShowParticle(anchor, particles.sparkleParticle, 1f);
        var again = Assert.Single(Bursts(game));
        Assert.Same(first, again);
        Assert.Equal(anchor.WorldPosition, again.WorldPosition);
        Assert.Equal(particles.sparkleParticle!.LocalScale, again.LocalScale);
        Assert.Equal(emitter.count, emitter.AliveCount); // every particle flies again, none left dead from before
        game.Frames(1);
        Assert.True(ParticlesDrawn(game).Count >= 10);
        game.Advance(1.1f);
        Assert.Empty(ParticlesDrawn(game));

        // A long hunt: a sparkle every few frames reuses the few made ahead; a rush of them makes more, and lets
        // the extra ones go once they have shown.
        int Clones() => game.Scene.Roots.Count(r => r.Name == "Sparkle" && r.IsAlive);
        for (int i = 0; i < 200; i++)
        {
            particles.ShowParticle(anchor, particles.sparkleParticle, 1f);
            game.Frames(10);
        }
        Assert.Equal(ParticleManager.RestingKept, Clones()); // a second of life at one every ten frames: six or seven at once
        game.Advance(1.5f);
        for (int i = 0; i < ParticleManager.RestingKept + 4; i++) particles.ShowParticle(anchor, particles.sparkleParticle, 1f);
        Assert.Equal(ParticleManager.RestingKept + 4, Bursts(game).Count);
        game.Advance(1.5f);
        Assert.Empty(Bursts(game));
        Assert.Equal(ParticleManager.RestingKept, Clones());
    }

    [Fact]
    public void A_missing_anchor_or_template_shows_nothing_and_a_time_that_is_no_number_gets_the_usual_five_seconds()
    {
        var (game, particles, anchor) = Start();
        using var _ = game;
        particles.ShowParticle(null, particles.sparkleParticle, 5f);
        particles.ShowParticle(anchor, null, 5f);
        Assert.Empty(Bursts(game));

        particles.ShowParticle(anchor, particles.sparkleParticle, float.NaN); // would never go away
        Assert.Single(Bursts(game));
        game.Advance(5.1f);
        Assert.Empty(Bursts(game));
        Assert.True(game.Log.Contains("ShowParticle: no anchor"));
        Assert.True(game.Log.Contains("ShowParticle: no particle template"));
    }
}
