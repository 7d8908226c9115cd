using WardPals.Platform.Resources;

namespace WardPals.Platform.Audio;

/// <summary>
/// The sound output the host provides. Voices are handles to playing sounds; a device without a sound card
/// returns <see cref="NoVoice"/> and stays silent.
/// </summary>
public interface IAudioDevice
{
    const int NoVoice = -1;

    /// <summary>Starts a clip; it overlaps whatever else plays, the same clip included.</summary>
    int Play(SoundClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Pauses or resumes every voice (the window went to the background and back).</summary>
    void SetPaused(bool paused);
    /// <summary>Pauses or resumes one voice; it goes on from where it was. A paused voice still counts as playing.</summary>
    void SetVoicePaused(int voice, bool paused);
}
