using WardPals.Platform.Resources;

namespace WardPals.Platform.Audio;

/// <summary>A silent device that remembers what played and when: the headless host's, and the tests'.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public sealed record Voice(int Id, SoundClip Clip, float Volume, bool Loop, double StartedAt)
    {
        public double? StoppedAt { get; set; }
        public float CurrentVolume { get; set; } = Volume;
        /// <summary>The spans this voice stood paused, in order; the last may still be open (no end yet).</summary>
        public List<(double From, double? To)> Pauses { get; } = new();
        public bool IsPaused => Pauses.Count > 0 && Pauses[^1].To == null;

        /// <summary>How far into its clip the voice has played by the given time.</summary>
        public double PlayedBy(double now)
        {
            double end = StoppedAt is { } s ? Math.Min(s, now) : now, paused = 0;
            foreach (var (from, to) in Pauses) paused += Math.Max(0, Math.Min(to ?? end, end) - Math.Min(from, end));
            return end - StartedAt - paused;
        }
    }

    private readonly List<Voice> _voices = new();
    private readonly Func<double> _now;

    /// <param name="now">The time to stamp plays with (the host passes its real-time clock).</param>
    public RecordingAudioDevice(Func<double>? now = null) => _now = now ?? (() => 0);

    public Func<double>? Clock { get; set; }
    public bool Paused { get; private set; }

    public IReadOnlyList<Voice> Played => _voices;

    public int Play(SoundClip clip, float volume, bool loop)
    {
        var v = new Voice(_voices.Count, clip, volume, loop, Now);
        _voices.Add(v);
        return v.Id;
    }

    public void Stop(int voice)
    {
        if (!Valid(voice) || _voices[voice].StoppedAt != null) return;
        var v = _voices[voice];
        v.StoppedAt = Now;
        if (v.IsPaused) v.Pauses[^1] = (v.Pauses[^1].From, Now);
    }

    public void SetVolume(int voice, float volume)
    {
        if (Valid(voice)) _voices[voice].CurrentVolume = volume;
    }

    public bool IsPlaying(int voice)
    {
        if (!Valid(voice)) return false;
        var v = _voices[voice];
        if (v.StoppedAt != null) return false;
        return v.Loop || v.IsPaused || v.PlayedBy(Now) < v.Clip.Duration;
    }

    public void SetPaused(bool paused) => Paused = paused;

    public void SetVoicePaused(int voice, bool paused)
    {
        if (!IsPlaying(voice)) return;
        var v = _voices[voice];
        if (paused && !v.IsPaused) v.Pauses.Add((Now, null));
        else if (!paused && v.IsPaused) v.Pauses[^1] = (v.Pauses[^1].From, Now);
    }

    public IEnumerable<string> PlayedPaths => _voices.Select(v => v.Clip.Path);

    public int CountOf(string clipPath) => _voices.Count(v => v.Clip.Path == clipPath);

    private double Now => Clock?.Invoke() ?? _now();
    private bool Valid(int voice) => voice >= 0 && voice < _voices.Count;
}
