using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Kit;

/// <summary>
/// Shows short particle effects (the sparkle of every small success) at an anchor. A burst is a clone of a
/// template that plays by itself; it belongs to no screen and is removed by the platform after its time.
/// </summary>
public sealed class ParticleManager : Component
{
    public static ParticleManager? instance;

    /// <summary>The sparkle effect's template, authored to play as soon as it exists.</summary>
    public SceneNode? sparkleParticle;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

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
        var burst = Scene.Instantiate(particle);
        burst.LocalPosition = at;
        burst.LocalEulerAngles = Vector3.Zero;
        // A burst asked for just before a change of screen stays over the next one until its time is up.
        Scene.MarkPersistent(burst);
        Scene.Destroy(burst, time);
    }
}
