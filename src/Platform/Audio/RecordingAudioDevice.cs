using WardPals.Platform.Resources;

namespace WardPals.Platform.Audio;

/// <summary>A silent device that remembers what played and when: the headless host's, and the tests'.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public sealed record Voice(int Id, SoundClip Clip, float Volume, bool Loop, double StartedAt)
    {
        public double? StoppedAt { get; set; }
        public float CurrentVolume { get; set; } = Volume;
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
        if (Valid(voice) && _voices[voice].StoppedAt == null) _voices[voice].StoppedAt = Now;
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
        return v.Loop || Now - v.StartedAt < v.Clip.Duration;
    }

    public void SetPaused(bool paused) => Paused = paused;

    public IEnumerable<string> PlayedPaths => _voices.Select(v => v.Clip.Path);

    public int CountOf(string clipPath) => _voices.Count(v => v.Clip.Path == clipPath);

    private double Now => Clock?.Invoke() ?? _now();
    private bool Valid(int voice) => voice >= 0 && voice < _voices.Count;
}
