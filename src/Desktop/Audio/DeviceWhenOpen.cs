using WardPals.Platform.Audio;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Audio;

/// <summary>
/// The sound device while it opens: the sound system's start (tens of milliseconds, longer on a busy machine) runs
/// beside the game's, and only the first call that needs the device waits for it. Building a screen plays nothing,
/// so the game's start seldom waits at all.
/// </summary>
public sealed class DeviceWhenOpen<TDevice>(Task<TDevice> opening) : IAudioDevice where TDevice : IAudioDevice
{
    private TDevice? _device;

    private TDevice Device => _device ??= opening.GetAwaiter().GetResult();

    public int Play(SoundClip clip, float volume, bool loop) => Device.Play(clip, volume, loop);
    public void Stop(int voice) => Device.Stop(voice);
    public void SetVolume(int voice, float volume) => Device.SetVolume(voice, volume);
    public bool IsPlaying(int voice) => Device.IsPlaying(voice);
    public void SetPaused(bool paused) => Device.SetPaused(paused);
    public void SetVoicePaused(int voice, bool paused) => Device.SetVoicePaused(voice, paused);
}
