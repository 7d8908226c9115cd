using System.Numerics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Game.Kit;

/// <summary>
/// Shows short particle effects (the sparkle of every small success) at an anchor. A burst is a clone of a
/// template that plays by itself; it belongs to no screen and goes after its time. A burst whose time is up is
/// put away and played again for the next request of the same template, so a germ hunt's fifty sparkles are a
/// handful of clones, not fifty bursts' worth of garbage. The sparkle's few are made in the first frames of the
/// game, one a frame, so the game holds the same nodes whether or not it has sparkled yet.
/// </summary>
public sealed class ParticleManager : Component
{
    public static ParticleManager? instance;

    /// <summary>The sparkle effect's template, authored to play as soon as it exists.</summary>
    public SceneNode? sparkleParticle;

    /// <summary>
    /// Sparkles made ahead and kept put away (the end of a quick germ hunt shows about twenty at once); one asked for
    /// while all of them show is made and let go after.
    /// </summary>
    public const int RestingKept = 24;

    private readonly List<(SceneNode Burst, SceneNode Template, double Due)> _showing = new();
    /// <summary>Put-away bursts; one made ahead has never played, and plays by itself when it is first shown.</summary>
    private readonly List<(SceneNode Burst, SceneNode Template, bool Played)> _resting = new();

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    /// <summary>Bursts on show now (for tests and tools).</summary>
    public int ShowingCount => _showing.Count;

    public void ShowParticle(SceneNode? particlePosition, SceneNode? particle, float time)
    {
        if (particlePosition == null || particle == null)
        {
            Scene.Log.Warning($"ParticleManager.ShowParticle: no {(particle == null ? "particle template" : "anchor")}; no burst");
            return;
        }
        if (!float.IsFinite(time))
        {
            Scene.Log.Warning($"ParticleManager.ShowParticle: time {time} is not a number of seconds; the burst lasts 5 s");
            time = 5f; // a burst that never goes would stay over every screen
        }
        var at = particlePosition.WorldPosition; // read once: the burst stays where the anchor was
        var (burst, played) = TakeResting(particle);
        if (burst == null)
        {
            if (particle == sparkleParticle) _made++; // the one asked for now counts among those made ahead
            burst = Scene.Instantiate(particle);
            // A burst asked for just before a change of screen stays over the next one until its time is up.
            Scene.MarkPersistent(burst);
        }
        else
        {
            burst.SetActive(true); // one made ahead plays here, as a fresh clone would
            if (played) Replay(burst);
        }
        burst.LocalPosition = at;
        burst.LocalEulerAngles = Vector3.Zero;
        burst.LocalScale = particle.LocalScale;
        _showing.Add((burst, particle, Scene.Clock.GameTime + Math.Max(0f, time)));
    }

    // Put-away bursts are roots of their own: they go with the manager.
    protected override void OnDestroy()
    {
        foreach (var (burst, _, _) in _resting) if (!burst.IsDestroyed) Scene.Destroy(burst);
        _resting.Clear();
    }

    protected override void OnUpdate()
    {
        if (sparkleParticle != null && _made < RestingKept) MakeAhead(sparkleParticle);
        double now = Scene.Clock.GameTime;
        for (int i = _showing.Count - 1; i >= 0; i--)
        {
            var (burst, template, due) = _showing[i];
            if (burst.IsDestroyed || burst.IsDestroyPending) { _showing.RemoveAt(i); continue; }
            if (due > now) continue;
            _showing.RemoveAt(i);
            PutAway(burst, template);
        }
    }

    private int _made;

    // Made alive but not played, room made for its particles but none thrown yet (the game's random draws stay as
    // they were), then put to sleep: its first show plays it, as a fresh clone would play.
    private void MakeAhead(SceneNode template)
    {
        _made++;
        var burst = NodeCloner.Clone(template);
        var emitters = new List<ParticleEmitter>();
        Collect(burst, emitters);
        var playing = emitters.Select(e => e.playOnEnable).ToArray();
        foreach (var e in emitters) e.playOnEnable = false;
        Scene.AddRoot(burst);
        Scene.MarkPersistent(burst);
        for (int i = 0; i < emitters.Count; i++)
        {
            emitters[i].Prepare();
            emitters[i].playOnEnable = playing[i];
        }
        burst.SetActive(false);
        _resting.Add((burst, template, false));
    }

    private void PutAway(SceneNode burst, SceneNode template)
    {
        if (_resting.Count >= RestingKept) { Scene.Destroy(burst); return; }
        burst.SetActive(false);
        _resting.Add((burst, template, true));
    }

    private (SceneNode? Burst, bool Played) TakeResting(SceneNode template)
    {
        for (int i = _resting.Count - 1; i >= 0; i--)
        {
            var (burst, t, played) = _resting[i];
            if (burst.IsDestroyed || burst.IsDestroyPending) { _resting.RemoveAt(i); continue; }
            if (t != template) continue;
            _resting.RemoveAt(i);
            return (burst, played);
        }
        return (null, false);
    }

    private static void Collect(SceneNode node, List<ParticleEmitter> into)
    {
        foreach (var c in node.Components)
            if (c is ParticleEmitter e) into.Add(e);
        foreach (var child in node.Children) Collect(child, into);
    }

    // Each emitter of the burst starts afresh: new directions, sizes and colours, every particle alive again.
    private static void Replay(SceneNode node)
    {
        foreach (var c in node.Components)
            if (c is ParticleEmitter e && e.Enabled) e.Play();
        foreach (var child in node.Children) Replay(child);
    }
}
