using WardPals.Platform.Audio;
using WardPals.Platform.Resources;

namespace WardPals.Bench;

/// <summary>
/// A sound card that plays nothing and keeps nothing: each voice is a slot that ends when its clip would have.
/// The tests' recording device keeps every play for its checks, garbage that would be counted as the game's.
/// </summary>
internal sealed class SilentAudio(Func<double> now) : IAudioDevice
{
    private struct Slot
    {
        public double Ends;
        public bool Loop, Stopped;
    }

    private readonly List<Slot> _slots = new();

    public int Play(SoundClip clip, float volume, bool loop)
    {
        var slot = new Slot { Ends = now() + clip.Duration, Loop = loop };
        for (int i = 0; i < _slots.Count; i++)
            if (!Live(i)) { _slots[i] = slot; return i; }
        _slots.Add(slot);
        return _slots.Count - 1;
    }

    public void Stop(int voice)
    {
        if (voice >= 0 && voice < _slots.Count) _slots[voice] = _slots[voice] with { Stopped = true };
    }

    public bool IsPlaying(int voice) => voice >= 0 && voice < _slots.Count && Live(voice);

    public void SetVolume(int voice, float volume) { }
    public void SetPaused(bool paused) { }
    public void SetVoicePaused(int voice, bool paused) { }

    private bool Live(int i) => !_slots[i].Stopped && (_slots[i].Loop || now() < _slots[i].Ends);
}
