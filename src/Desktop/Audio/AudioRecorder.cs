using WardPals.Platform.Audio;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Audio;

/// <summary>
/// Passes every call on to the real device and notes what played, when (on the game's clock) and how loud,
/// so the whole session can be mixed into one WAV file at the end, also on a machine without a sound card.
/// </summary>
public sealed class AudioRecorder(IAudioDevice inner) : IAudioDevice
{
    public sealed class Take(SoundClip clip, bool loop, double start)
    {
        public SoundClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public double Start { get; } = start;
        public double? Stop { get; set; }
        /// <summary>Volume changes over the take, in time order; the first is the starting volume.</summary>
        public List<(double Time, float Volume)> Volumes { get; } = new();
        /// <summary>The spans the take stood paused, in time order; it goes on from where it stopped.</summary>
        public List<(double From, double To)> Pauses { get; } = new();
        public double? PausedSince { get; set; }
    }

    private readonly List<Take> _takes = new();
    private readonly Dictionary<int, Take> _byVoice = new();
    private readonly Dictionary<int, Take> _byOwnVoice = new();
    private int _nextOwnVoice = int.MinValue / 2;

    /// <summary>The clock plays are stamped with; the host sets it to the scene's real-time clock.</summary>
    public Func<double> Clock { get; set; } = () => 0;

    public IReadOnlyList<Take> Takes => _takes;

    public int Play(SoundClip clip, float volume, bool loop)
    {
        int voice = inner.Play(clip, volume, loop);
        var take = new Take(clip, loop, Clock());
        take.Volumes.Add((take.Start, volume));
        _takes.Add(take);
        // With no sound card the inner device has no voice to give; the recording still needs one to follow.
        if (voice == IAudioDevice.NoVoice)
        {
            voice = _nextOwnVoice++;
            _byOwnVoice[voice] = take;
        }
        _byVoice[voice] = take;
        return voice;
    }

    public void Stop(int voice)
    {
        if (_byVoice.Remove(voice, out var take))
        {
            take.Stop ??= Clock();
            if (take.PausedSince is { } since) take.Pauses.Add((since, take.Stop.Value));
            take.PausedSince = null;
        }
        _byOwnVoice.Remove(voice);
        inner.Stop(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_byVoice.TryGetValue(voice, out var take)) take.Volumes.Add((Clock(), volume));
        inner.SetVolume(voice, volume);
    }

    public bool IsPlaying(int voice)
    {
        if (_byOwnVoice.TryGetValue(voice, out var own))
            return own.Stop == null && (own.Loop || own.PausedSince != null || PlayedBy(own, Clock()) < own.Clip.Duration);
        return inner.IsPlaying(voice);
    }

    private static double PlayedBy(Take take, double now)
    {
        double played = now - take.Start;
        foreach (var (from, to) in take.Pauses) played -= to - from;
        if (take.PausedSince is { } since) played -= now - since;
        return played;
    }

    public void SetPaused(bool paused) => inner.SetPaused(paused);

    public void SetVoicePaused(int voice, bool paused)
    {
        if (_byVoice.TryGetValue(voice, out var take))
        {
            if (paused) take.PausedSince ??= Clock();
            else if (take.PausedSince is { } since)
            {
                take.Pauses.Add((since, Clock()));
                take.PausedSince = null;
            }
        }
        if (!_byOwnVoice.ContainsKey(voice)) inner.SetVoicePaused(voice, paused);
    }
}
