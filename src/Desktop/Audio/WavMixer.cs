/*
 * Turns a list of recorded takes into one WAV file by summing them in a float buffer that holds
 * the whole recording, left and right samples alternating. Write sizes the buffer from the end
 * time, loads each clip file once through PcmClip, lets MixTake add the takes at their places,
 * then limits the sum and writes it out. PcmClip brings every sample size to floats from -1 to
 * just under 1, so MixTake deals with timing, volume and the clip's rate alone.
 */
using WardPals.Platform.Audio;
using WardPals.Platform.Storage;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Audio;

/// <summary>Mixes recorded takes into one 16-bit stereo WAV file at 44.1 kHz.</summary>
public static class WavMixer
{
    public const int Rate = 44100;

    public static void Write(string path, IReadOnlyList<AudioRecorder.Take> takes, double endTime, Log log)
    {
        // Rounded up, so a part frame at the end gets a whole one: 0.00001 s is 0.441 frames and
        // becomes 1. A zero or negative end time gives an empty mix, which is still written.
        long frames = (long)Math.Ceiling(Math.Max(0, endTime) * Rate);
        var mix = new float[frames * 2];
        var cache = new Dictionary<string, PcmClip?>(StringComparer.Ordinal);
        foreach (var take in takes)
        {
            if (!cache.TryGetValue(take.Clip.FilePath, out var pcm))
            {
                pcm = PcmClip.Load(take.Clip.FilePath);
                if (pcm == null) log.Warning($"recording: '{take.Clip.Path}' is not a PCM WAV file this mixer reads; left out");
                // A failed load is kept as null too, so many takes of one unreadable file read it
                // once and warn once.
                cache[take.Clip.FilePath] = pcm;
            }
            if (pcm == null || pcm.Frames == 0) continue;
            MixTake(mix, frames, take, pcm, endTime);
        }

        // The same bend the sound card's mix gets, so a recording sounds like the game did.
        SoftLimiter.Apply(mix);
        AtomicFile.Write(path, file => WavWriter.Write(file, mix, channels: 2, Rate));
    }

    private static void MixTake(float[] mix, long frames, AudioRecorder.Take take, PcmClip pcm, double endTime)
    {
        double stop = Math.Min(take.Stop ?? endTime, endTime);
        var pauses = new List<(long From, long To)>();
        foreach (var (from, to) in take.Pauses) pauses.Add(((long)Math.Round(from * Rate), (long)Math.Round(to * Rate)));
        // A pause still open has no end, so the take stays silent from there on.
        if (take.PausedSince is { } since) pauses.Add(((long)Math.Round(since * Rate), long.MaxValue));
        long first = (long)Math.Round(take.Start * Rate), last = Math.Min(frames, (long)Math.Round(stop * Rate));
        // Clip frames per output frame: a 22050 Hz clip gives 0.5, so every second output frame
        // falls halfway between two samples and is interpolated.
        double step = pcm.Rate / (double)Rate;
        int volumeIndex = 0, pauseIndex = 0;
        long pausedFrames = 0; // a paused take goes on from where it stopped
        for (long f = Math.Max(0, first); f < last; f++)
        {
            // Pauses must be in time order, as the index moves forward only. For a take from 1 s,
            // paused from 2 s to 3 s, frame 132300 gives 132300 - 44100 - 44100 = 44100: it goes
            // on one second in.
            while (pauseIndex < pauses.Count && pauses[pauseIndex].To <= f)
            {
                pausedFrames += pauses[pauseIndex].To - Math.Max(first, pauses[pauseIndex].From);
                pauseIndex++;
            }
            if (pauseIndex < pauses.Count && pauses[pauseIndex].From <= f) continue;
            double t = f / (double)Rate;
            while (volumeIndex + 1 < take.Volumes.Count && take.Volumes[volumeIndex + 1].Time <= t) volumeIndex++;
            float volume = take.Volumes[volumeIndex].Volume;
            double pos = (f - first - pausedFrames) * step;
            if (take.Loop) pos %= pcm.Frames;
            int i = (int)pos;
            if (i >= pcm.Frames) break;
            float frac = (float)(pos - i);
            // After the last sample a loop blends into its first, while a single play holds the
            // last.
            int j = i + 1 < pcm.Frames ? i + 1 : (take.Loop ? 0 : i);
            mix[f * 2] += volume * (pcm.Left[i] + (pcm.Left[j] - pcm.Left[i]) * frac);
            mix[f * 2 + 1] += volume * (pcm.Right[i] + (pcm.Right[j] - pcm.Right[i]) * frac);
        }
    }

    /// <summary>The samples of a PCM WAV file (8, 16, 24 or 32 bit, mono or stereo) as floats.</summary>
    public sealed class PcmClip
    {
        public required float[] Left { get; init; }
        public required float[] Right { get; init; }
        public required int Rate { get; init; }
        public int Frames => Left.Length;

        public static PcmClip? Load(string file)
        {
            // The header check refuses what cannot be played: more than two channels, odd sample sizes, no frames.
            if (WardPals.Platform.Resources.WavInfo.ReadFormat(file) is not { } f) return null;
            byte[] data;
            try
            {
                using var s = File.OpenRead(file);
                s.Position = f.DataOffset;
                // The header may promise more data than the file holds; what is there gets read.
                data = new byte[Math.Min(f.DataLength, s.Length - f.DataOffset)];
                s.ReadExactly(data);
            }
            catch (IOException) { return null; }
            int bytes = f.BitsPerSample / 8, frameBytes = bytes * f.Channels;
            int n = data.Length / frameBytes;
            var left = new float[n];
            var right = new float[n];
            for (int k = 0; k < n; k++)
            {
                left[k] = Sample(data, k * frameBytes, bytes);
                right[k] = f.Channels == 2 ? Sample(data, k * frameBytes + bytes, bytes) : left[k];
            }
            return new PcmClip { Left = left, Right = right, Rate = f.SampleRate };
        }

        /// <summary>
        /// 8-bit samples are unsigned around 128; the others are signed little-endian. The 24-bit
        /// case fills the top three bytes and shifts back down to carry the sign: 00 00 80 becomes
        /// -8388608, which is -1.
        /// </summary>
        private static float Sample(byte[] d, int at, int bytes) => bytes switch
        {
            1 => (d[at] - 128) / 128f,
            2 => (short)(d[at] | d[at + 1] << 8) / 32768f,
            3 => ((d[at] << 8 | d[at + 1] << 16 | d[at + 2] << 24) >> 8) / 8388608f,
            _ => (d[at] | d[at + 1] << 8 | d[at + 2] << 16 | d[at + 3] << 24) / 2147483648f,
        };
    }
}
