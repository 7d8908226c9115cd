using System.Collections;
using WardPals.Platform.Audio;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Platform.Timing;

namespace WardPals.Game.Kit;

/// <summary>
/// The game-wide owner of sound: the music channel, and every effect clip played on the effects channel of its
/// own node. Callers name an effect by operation, never by clip. Music and effects on/off are the two channels'
/// enabled flags, kept for the run only.
/// </summary>
public sealed class SoundManager : Component
{
    public AudioChannel? backgroundLoop;
    public SoundClip? buttonClick;
    public SoundClip? lightButtonClick;
    public SoundClip? drop;
    public SoundClip? liquid;
    public SoundClip? gulp;
    public SoundClip? sparkle;
    public SoundClip? tween;
    public SoundClip? failed;
    public SoundClip? explosion;
    public SoundClip? tada;
    public SoundClip? happy;
    public SoundClip? germKilled;
    public SoundClip? randomGermSound1;
    public SoundClip? randomGermSound2;
    public SoundClip? randomGermSound3;
    public SoundClip? stickerPop;
    public SoundClip? stickerIn;
    public SoundClip? pageTurn;

    public static SoundManager? instance;

    private bool _missingChannelLogged;
    private bool _missingMusicLogged;

    private ServiceOverlays? _adWatch;

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref instance, this)) return;
        // A network's full-screen ad takes the sound with the screen, as it does on a phone: the music waits where
        // it was and no effect is heard until the ad closes.
        _adWatch = Scene.Context.Outside?.Hub;
        if (_adWatch == null) return;
        _adWatch.FullScreenAdChanged += HoldForAd;
        if (_adWatch.FullScreenAdUp) HoldForAd(true);
    }

    protected override void OnDestroy()
    {
        if (_adWatch != null) _adWatch.FullScreenAdChanged -= HoldForAd;
        _adWatch = null;
    }

    private void HoldForAd(bool adUp)
    {
        if (MusicChannel() is { } music) music.Held = adUp;
        if (EffectsChannel() is { } effects) effects.Held = adUp;
    }

    // ----- effects -----

    public void PlayButtonClickSound(float delayTime) => Play(buttonClick, delayTime);
    public void PlayLightButtonClickSound(float delayTime) => Play(lightButtonClick, delayTime);
    public void PlayDropSound(float delayTime) => Play(drop, delayTime);
    public void PlayLiquidSound(float delayTime) => Play(liquid, delayTime);
    public void PlayGulpSound(float delayTime) => Play(gulp, delayTime);
    public void PlaySparkleSound(float delayTime) => Play(sparkle, delayTime);
    public void PlayTweenSound(float delayTime) => Play(tween, delayTime);
    public void PlayFailedSound(float delayTime) => Play(failed, delayTime);
    public void PlayExplosionSound(float delayTime) => Play(explosion, delayTime);
    public void PlayTadaSound(float delayTime) => Play(tada, delayTime);
    public void PlayHappySound(float delayTime) => Play(happy, delayTime);
    public void PlayGermKilledSound(float delayTime) => Play(germKilled, delayTime);
    public void PlayStickerPopSound(float delayTime) => Play(stickerPop, delayTime);
    public void PlayStickerInSound(float delayTime) => Play(stickerIn, delayTime);
    public void PlayPageTurnSound(float delayTime) => Play(pageTurn, delayTime);

    /// <summary>Any clip as an effect (a room's own sound, named in its template), heard as the named effects are.</summary>
    public void PlayEffect(SoundClip? clip, float delayTime = 0f) => Play(clip, delayTime);

    /// <summary>One of the three germ voices, drawn on every call; an empty one stays silent rather than trying another.</summary>
    public void PlayRandomGermsSound(float delayTime)
    {
        int k = Scene.Random.Range(0, 3);
        Play(k switch { 0 => randomGermSound1, 1 => randomGermSound2, _ => randomGermSound3 }, delayTime);
    }

    private void Play(SoundClip? clip, float delayTime)
    {
        if (clip == null) return;
        if (delayTime != 0f) StartRoutine(PlaySoundWithDelay(clip, delayTime));
        else EffectsChannel()?.PlayOneShot(clip);
    }

    // Real time, so a change of the game's time scale neither stretches nor stops the wait. Nothing cancels it:
    // the manager outlives the screen that asked, and the channel decides at the end whether it is heard.
    private IEnumerator PlaySoundWithDelay(SoundClip sound, float delayTime)
    {
        yield return Wait.RealSeconds(delayTime);
        EffectsChannel()?.PlayOneShot(sound);
    }

    // ----- channels -----

    public void EnableSounds() => SetEnabled(EffectsChannel(), true);
    public void DisableSounds() => SetEnabled(EffectsChannel(), false);
    public bool AreSoundsEnabled() => EffectsChannel()?.Enabled ?? false;

    public void EnableMusic() => SetEnabled(MusicChannel(), true);
    public void DisableMusic() => SetEnabled(MusicChannel(), false);
    public bool IsMusicEnabled() => MusicChannel()?.Enabled ?? false;

    public void SetBGMVolume(float volume) => MusicChannel()?.SetVolume(volume);

    public void StopSceneSounds() => EffectsChannel()?.Stop();

    private static void SetEnabled(AudioChannel? channel, bool on)
    {
        if (channel != null) channel.Enabled = on;
    }

    /// <summary>The effects channel is looked up each time on the manager's own node (the music channel aside).</summary>
    private AudioChannel? EffectsChannel()
    {
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is AudioChannel ch && ch != backgroundLoop && !ch.IsDestroyed) return ch;
        if (!_missingChannelLogged)
        {
            _missingChannelLogged = true;
            Node.Scene?.Log.Warning($"SoundManager on '{Node.Path}' has no effects channel on its node; effects are silent");
        }
        return null;
    }

    private AudioChannel? MusicChannel()
    {
        if (backgroundLoop != null && !backgroundLoop.IsDestroyed) return backgroundLoop;
        if (!_missingMusicLogged)
        {
            _missingMusicLogged = true;
            Node.Scene?.Log.Warning($"SoundManager on '{Node.Path}' has no backgroundLoop channel; music stays off");
        }
        return null;
    }
}
