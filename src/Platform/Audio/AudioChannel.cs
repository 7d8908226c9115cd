using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Audio;

/// <summary>
/// A channel of sound on a node: its own clip (music) and any number of one-shots. A disabled channel is
/// silent: it stops what it plays and ignores new plays. With <see cref="playOnEnable"/> it starts its clip each
/// time it is enabled. A held channel (something outside the game has the screen, such as a full-screen ad) keeps
/// what it plays paused where it was and lets no new one-shot through.
/// </summary>
public sealed class AudioChannel : Component
{
    public SoundClip? clip;
    public bool loop;
    public bool playOnEnable;
    public float volume = 1f;

    private readonly List<int> _voices = new();
    private int _clipVoice = IAudioDevice.NoVoice;
    private bool _held;

    public bool IsPlaying => _clipVoice != IAudioDevice.NoVoice && Scene.Audio.IsPlaying(_clipVoice);

    protected internal override void OnEnable()
    {
        if (playOnEnable && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>Starts the channel's own clip from the beginning.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || clip == null) return;
        if (_clipVoice != IAudioDevice.NoVoice) Scene.Audio.Stop(_clipVoice);
        _clipVoice = Scene.Audio.Play(clip, volume, loop);
        if (_held) Scene.Audio.SetVoicePaused(_clipVoice, true);
    }

    /// <summary>Plays a clip once over whatever plays; the channel's own clip is not touched.</summary>
    public void PlayOneShot(SoundClip? oneShot)
    {
        if (!IsActiveAndEnabled || oneShot == null || _held) return;
        DropFinished(Scene.Audio);
        int voice = Scene.Audio.Play(oneShot, volume, false);
        if (voice != IAudioDevice.NoVoice) _voices.Add(voice);
    }

    /// <summary>Stops everything this channel plays.</summary>
    public void Stop()
    {
        if (Node?.Scene == null) { _voices.Clear(); _clipVoice = IAudioDevice.NoVoice; return; }
        var audio = Scene.Audio;
        if (_clipVoice != IAudioDevice.NoVoice) audio.Stop(_clipVoice);
        _clipVoice = IAudioDevice.NoVoice;
        foreach (var v in _voices) audio.Stop(v);
        _voices.Clear();
    }

    /// <summary>
    /// While held, everything the channel plays waits where it was and a one-shot asked for meanwhile is dropped,
    /// not kept for later; letting go picks up where it stopped. Its clip still starts (paused) if asked to.
    /// </summary>
    public bool Held
    {
        get => _held;
        set
        {
            if (_held == value) return;
            _held = value;
            if (Node?.Scene == null) return;
            var audio = Scene.Audio;
            if (_clipVoice != IAudioDevice.NoVoice) audio.SetVoicePaused(_clipVoice, value);
            DropFinished(audio);
            foreach (var v in _voices) audio.SetVoicePaused(v, value);
        }
    }

    // A loop, not RemoveAll with a lambda: a one-shot on every germ tapped should leave no garbage behind.
    private void DropFinished(IAudioDevice audio)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!audio.IsPlaying(_voices[i])) _voices.RemoveAt(i);
    }

    public void SetVolume(float value)
    {
        volume = Math.Clamp(value, 0f, 1f);
        if (Node?.Scene == null) return;
        if (_clipVoice != IAudioDevice.NoVoice) Scene.Audio.SetVolume(_clipVoice, volume);
        foreach (var v in _voices) Scene.Audio.SetVolume(v, volume);
    }
}
