using SoundSynth.Synthesis;

namespace SoundSynth.Music;

/// <summary>
/// The tune's four soft voices. Each plays one note (pitch, how long it is held, how hard) and returns
/// it with its ringing tail included.
/// </summary>
internal static class Instruments
{
    /// <summary>The melody: a round little bell with a slow, gentle vibrato.</summary>
    public static float[] Bell(double hz, double heldSeconds, double velocity)
    {
        Partial[] partials = [new(1, 1), new(2, 0.22, 3), new(3, 0.07, 6)];
        double release = 0.35;
        var pitch = Tone.Glide(hz, hz, 1).WithVibrato(4.5, 0.002);
        var note = Tone.Render(heldSeconds + release, pitch, Envelope.PluckReleased(0.008, 0.8, heldSeconds, release), partials);
        Buffers.Scale(note, velocity);
        return note;
    }

    /// <summary>The broken chords: a mellow marimba, its bright overtone gone almost at once.</summary>
    public static float[] Marimba(double hz, double velocity)
    {
        Partial[] partials = [new(1, 1), new(3.9, 0.18, 35), new(2, 0.05, 8)];
        var note = Tone.Render(0.9, hz, Envelope.PluckReleased(0.003, 0.22, 0.6, 0.3), partials);
        Buffers.Scale(note, velocity);
        return note;
    }

    /// <summary>A soft plucked bass: mostly fundamental, a warm second harmonic that fades.</summary>
    public static float[] Bass(double hz, double heldSeconds, double velocity)
    {
        Partial[] partials = [new(1, 1), new(2, 0.3, 2), new(3, 0.08, 4)];
        double release = 0.15;
        var note = Tone.Render(heldSeconds + release, hz, Envelope.PluckReleased(0.02, 1.3, heldSeconds - 0.05, release), partials);
        Buffers.Scale(note, velocity);
        return note;
    }

    /// <summary>A quiet held chord tone underneath, two slightly detuned sines for warmth.</summary>
    public static float[] Pad(double hz, double heldSeconds, double velocity)
    {
        Partial[] partials = [new(1, 1), new(1.004, 0.6), new(2, 0.1)];
        double release = 0.6;
        var note = Tone.Render(heldSeconds + release, hz, Envelope.Swell(0.4, heldSeconds - 0.4, release), partials);
        Buffers.Scale(note, velocity);
        return note;
    }
}
