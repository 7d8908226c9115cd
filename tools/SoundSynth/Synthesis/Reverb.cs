namespace SoundSynth.Synthesis;

/// <summary>
/// A small, soft room (parallel damped combs into two all-passes): it makes the plucks and bells
/// feel warm instead of dry and close.
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPassDelays = [556, 441];
    private const double InputGain = 0.02;
    private const double WetScale = 3;

    /// <summary>
    /// Returns dry plus <paramref name="wet"/> room. Pad effects first so the tail has space. With
    /// <paramref name="looped"/> the room is run round the buffer twice so the tail of the end rings on
    /// into the start.
    /// </summary>
    public static float[] Apply(float[] dry, double wet, double roomSize = 0.78, double damping = 0.4, bool looped = false)
    {
        var combs = CombDelays.Select(d => new Comb(d, roomSize, damping)).ToArray();
        var allPasses = AllPassDelays.Select(d => new AllPass(d)).ToArray();
        var output = new float[dry.Length];
        for (int pass = looped ? 0 : 1; pass < 2; pass++)
        {
            for (int i = 0; i < dry.Length; i++)
            {
                double input = dry[i] * InputGain;
                double room = 0;
                foreach (var comb in combs) room += comb.Process(input);
                foreach (var allPass in allPasses) room = allPass.Process(room);
                output[i] = (float)(dry[i] + wet * WetScale * room);
            }
        }
        return output;
    }

    private sealed class Comb(int delay, double feedback, double damping)
    {
        private readonly double[] buffer = new double[delay];
        private int index;
        private double store;

        public double Process(double input)
        {
            double output = buffer[index];
            store = output * (1 - damping) + store * damping;
            buffer[index] = input + store * feedback;
            index = (index + 1) % buffer.Length;
            return output;
        }
    }

    private sealed class AllPass(int delay)
    {
        private readonly double[] buffer = new double[delay];
        private int index;

        public double Process(double input)
        {
            double delayed = buffer[index];
            buffer[index] = input + delayed * 0.5;
            index = (index + 1) % buffer.Length;
            return delayed - input;
        }
    }
}
