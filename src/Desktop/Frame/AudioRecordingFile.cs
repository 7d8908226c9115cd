using WardPals.Desktop.Audio;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Frame;

/// <summary>--record-audio: what the game played, mixed into one WAV when the window closes.</summary>
internal static class AudioRecordingFile
{
    /// <summary>False when the file could not be written (the fault is in the log).</summary>
    public static bool Write(string path, AudioRecorder recorder, double endTime, Log log)
    {
        try
        {
            WavMixer.Write(path, recorder.Takes, endTime, log);
            log.Info($"recording written to '{path}' ({recorder.Takes.Count} sounds: " +
                     string.Join(", ", recorder.Takes.Select(t => $"{t.Clip.Path} at {t.Start:F2} s")) + ")");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"recording '{path}' could not be written: {e.Message}");
            return false;
        }
    }
}
