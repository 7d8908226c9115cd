using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Kit;

/// <summary>
/// Drives the kit's showcase screen: a capsule that travels between two anchors by chained callbacks, a germ
/// shaken now and then, and a sparkle burst that repeats. Brings the managers along when the screen is opened
/// on its own, so it can be looked at without the rest of the game.
/// </summary>
public sealed class KitShowcase : TweenActionComponent
{
    public SceneNode? managers;
    public SceneNode? sparkleAnchor;
    public float sparkleEvery = 2.5f;
    public SceneNode? traveller;
    public SceneNode? leftAnchor;
    public SceneNode? rightAnchor;
    public SceneNode? shaken;

    protected override void OnCreate()
    {
        WardPals.Game.Screens.StandaloneScreen.BringManagersIfAlone(this, managers, null);
    }

    protected override void OnStart()
    {
        Invoke(nameof(Sparkle), 0.6f);
        Invoke(nameof(ShakeGerm), 1.2f);
        Travelled(0);
    }

    /// <summary>Called back when the traveller reaches an anchor: 0 is the left one, 1 the right.</summary>
    public void Travelled(int side)
    {
        var next = side == 0 ? rightAnchor : leftAnchor;
        MoveAction(traveller!, next!, 1.4f, EaseType.easeInOutBack, LoopType.none, 0.5f, nameof(Travelled), 1 - side);
        RotateAction(traveller!, side == 0 ? -20f : 20f, 1.4f, EaseType.easeInOutSine, LoopType.none, 0.5f, OperationNone, 0);
        Singleton.Of<SoundManager>(Scene)?.PlayTweenSound(0.5f);
    }

    public void ShakeGerm()
    {
        ShakeAction(shaken!, 0.18f, 0.7f, LoopType.none, 0f, OperationNone, 0);
        Invoke(nameof(ShakeGerm), 2.2f);
    }

    public void Sparkle()
    {
        if (Singleton.Of<ParticleManager>(Scene) is { } particles)
        {
            particles.ShowParticle(sparkleAnchor, particles.sparkleParticle, 5f);
            Singleton.Of<SoundManager>(Scene)?.PlaySparkleSound(0f);
        }
        Invoke(nameof(Sparkle), sparkleEvery);
    }

    /// <summary>The play button: every effect of the sound manager in turn, so they can be heard (or recorded) side by side.</summary>
    public void PlayEverySound()
    {
        if (Singleton.Of<SoundManager>(Scene) is not { } sounds) return;
        var plays = new Action<float>[]
        {
            sounds.PlayButtonClickSound, sounds.PlayLightButtonClickSound, sounds.PlayDropSound, sounds.PlayLiquidSound,
            sounds.PlayGulpSound, sounds.PlaySparkleSound, sounds.PlayTweenSound, sounds.PlayFailedSound,
            sounds.PlayExplosionSound, sounds.PlayTadaSound, sounds.PlayHappySound, sounds.PlayGermKilledSound,
            sounds.PlayRandomGermsSound, sounds.PlayRandomGermsSound, sounds.PlayRandomGermsSound,
        };
        for (int i = 0; i < plays.Length; i++) plays[i](SoundSpacing * i);
    }

    /// <summary>Seconds between the sounds of <see cref="PlayEverySound"/>: long enough for the longest effect.</summary>
    public const float SoundSpacing = 1.2f;

    private const string OperationNone = " ";
}
