using WardPals.Desktop.Audio;
using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Tests;

public sealed class WavMixerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-mix-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A mono 22.05 kHz clip holding a constant level, so the mix can be read back sample by sample.</summary>
    private SoundClip Constant(string name, short level, int frames)
    {
        var file = Path.Combine(_dir, name + ".wav");
        using (var w = new BinaryWriter(File.Create(file)))
        {
            w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVEfmt "u8); w.Write(16);
            w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(frames * 2);
            for (int i = 0; i < frames; i++) w.Write(level);
        }
        return new SoundClip(name, file, frames / 22050f);
    }

    [Fact]
    public void Takes_are_mixed_at_their_times_with_their_volumes_and_loops_and_stops()
    {
        var beep = Constant("beep", 8192, 2205);   // 0.1 s at a quarter of full scale
        var hum = Constant("hum", 4096, 2205);
        double now = 0;
        var recorder = new AudioRecorder(new SilentDevice()) { Clock = () => now };

        now = 0.5; recorder.Play(beep, 1f, loop: false);
        now = 0.55; recorder.Play(beep, 0.5f, loop: false);            // overlaps the first
        now = 1.0; int music = recorder.Play(hum, 1f, loop: true);
        Assert.True(recorder.IsPlaying(music));                       // a silent device still follows the take
        now = 1.5; recorder.SetVolume(music, 0.5f);
        now = 1.8; recorder.Stop(music);
        Assert.False(recorder.IsPlaying(music));

        var file = Path.Combine(_dir, "out", "mix.wav");
        WavMixer.Write(file, recorder.Takes, 2.0, new Log());
        var mix = WavMixer.PcmClip.Load(file)!;

        float At(double t) => mix.Left[(int)(t * WavMixer.Rate)];
        Assert.Equal(2.0, mix.Frames / (double)mix.Rate, 3);
        Assert.Equal(0f, At(0.4), 3);
        Assert.Equal(0.25f, At(0.52), 2);
        Assert.Equal(0.375f, At(0.57), 2);   // both beeps
        Assert.Equal(0.125f, At(0.62), 2);   // the first has ended
        Assert.Equal(0f, At(0.7), 3);
        Assert.Equal(0.125f, At(1.3), 2);    // the hum loops past its 0.1 s
        Assert.Equal(0.0625f, At(1.6), 2);   // at half volume
        Assert.Equal(0f, At(1.9), 3);        // stopped
        Assert.Equal(mix.Left[(int)(1.3 * WavMixer.Rate)], mix.Right[(int)(1.3 * WavMixer.Rate)]);
    }

    [Fact]
    public void Many_pops_at_once_stay_under_full_scale_and_keep_their_shape()
    {
        // Ten germs popped together: ten takes at half scale sum to five times full scale.
        var pop = Constant("pop", 16384, 2205);
        double now = 0.1;
        var recorder = new AudioRecorder(new SilentDevice()) { Clock = () => now };
        for (int i = 0; i < 10; i++) { recorder.Play(pop, 1f, loop: false); now += 0.01; }

        var file = Path.Combine(_dir, "pops.wav");
        WavMixer.Write(file, recorder.Takes, 0.5, new Log());
        var mix = WavMixer.PcmClip.Load(file)!;

        float At(double t) => mix.Left[(int)(t * WavMixer.Rate)];
        Assert.Equal(0.5f, At(0.105), 2);                 // one pop alone is as authored
        Assert.InRange(At(0.195), 0.95f, SoftLimiter.Ceiling + 0.0001f); // all ten: bent under full scale, not squared off
        Assert.InRange(At(0.115), 0.9f, 0.96f);           // two pops, a full-scale sum: bent a little, still louder than one
        Assert.DoesNotContain(mix.Left, s => Math.Abs(s) > SoftLimiter.Ceiling + 0.0001f);
    }

    [Fact]
    public void A_paused_take_is_silent_while_paused_and_goes_on_from_where_it_stopped()
    {
        // 0.1 s low then 0.1 s high, looped as music: where it picks up shows whether the pause kept its place.
        var file = Path.Combine(_dir, "steps.wav");
        using (var w = new BinaryWriter(File.Create(file)))
        {
            w.Write("RIFF"u8); w.Write(36 + 4410 * 2); w.Write("WAVEfmt "u8); w.Write(16);
            w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(4410 * 2);
            for (int i = 0; i < 4410; i++) w.Write((short)(i < 2205 ? 4096 : 16384));
        }
        var steps = new SoundClip("steps", file, 0.2f);
        double now = 0;
        var recorder = new AudioRecorder(new SilentDevice()) { Clock = () => now };
        int music = recorder.Play(steps, 1f, loop: true);
        now = 0.05; recorder.SetVoicePaused(music, true);
        now = 1.05;
        Assert.True(recorder.IsPlaying(music));
        recorder.SetVoicePaused(music, false);
        int shot = recorder.Play(steps, 1f, loop: false);
        now = 1.1; recorder.SetVoicePaused(shot, true); // still paused when the recording ends

        var path = Path.Combine(_dir, "paused.wav");
        WavMixer.Write(path, recorder.Takes, 1.5, new Log());
        var mix = WavMixer.PcmClip.Load(path)!;
        float At(double t) => mix.Left[(int)(t * WavMixer.Rate)];
        Assert.Equal(0.125f, At(0.02), 2);
        Assert.Equal(0f, At(0.5), 3);            // paused, and the shot not yet started
        Assert.Equal(0.125f + 0.125f, At(1.07), 2); // the music picks up in its low half, beside the new shot
        Assert.Equal(0.5f, At(1.15), 2);         // the music has reached its high half; the shot waits
    }

    private sealed class SilentDevice : IAudioDevice
    {
        public int Play(SoundClip clip, float volume, bool loop) => IAudioDevice.NoVoice;
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public bool IsPlaying(int voice) => false;
        public void SetPaused(bool paused) { }
        public void SetVoicePaused(int voice, bool paused) { }
    }
}
