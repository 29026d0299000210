namespace DisasterDash.Game.Tests.Sound;

/// <summary>Measurements on 16-bit samples for the sound tests.</summary>
internal static class ClipAnalysis
{
    /// <summary>RMS level as a fraction of full scale.</summary>
    public static double Rms(short[] samples)
    {
        double sum = 0;
        foreach (short s in samples)
            sum += (double)s * s;
        return Math.Sqrt(sum / Math.Max(1, samples.Length)) / 32768.0;
    }

    /// <summary>One channel of interleaved samples.</summary>
    public static short[] Channel(short[] samples, int channels, int channel)
    {
        var result = new short[samples.Length / channels];
        for (int i = 0; i < result.Length; i++)
            result[i] = samples[i * channels + channel];
        return result;
    }

    /// <summary>The <paramref name="quantile"/> of |x[i+1] - x[i]|, a typical step between neighbours.</summary>
    public static double StepQuantile(short[] x, double quantile)
    {
        var steps = new int[x.Length - 1];
        for (int i = 0; i < steps.Length; i++)
            steps[i] = Math.Abs(x[i + 1] - x[i]);
        Array.Sort(steps);
        return steps[(int)(quantile * (steps.Length - 1))];
    }

    /// <summary>
    /// How the loop's wrap from its last sample to its first compares with the steps and slope changes
    /// next to it: the largest of each within <paramref name="reach"/> samples on both sides, the wrap
    /// itself left out. A click is a step or kink at the wrap that its neighbourhood does not have.
    /// </summary>
    public static (double Step, double StepNearby, double Kink, double KinkNearby) Seam(short[] x, int reach = 256)
    {
        int n = x.Length;
        int At(int i) => x[((i % n) + n) % n];
        double stepNearby = 0, kinkNearby = 0;
        for (int i = -reach; i < reach; i++)
        {
            if (i is -1)
                continue;
            stepNearby = Math.Max(stepNearby, Math.Abs(At(i + 1) - At(i)));
            if (i is not (-2 or 0))
                kinkNearby = Math.Max(kinkNearby, Math.Abs(At(i + 1) - 2 * At(i) + At(i - 1)));
        }
        double step = Math.Abs(At(0) - At(-1));
        double kink = Math.Max(Math.Abs(At(0) - 2 * At(-1) + At(-2)), Math.Abs(At(1) - 2 * At(0) + At(-1)));
        return (step, stepNearby, kink, kinkNearby);
    }

    /// <summary>
    /// Fundamental frequency of the loudest stretch of a voice, from the strongest autocorrelation peak
    /// between 70 and 600 Hz.
    /// </summary>
    public static double Pitch(short[] samples, int sampleRate)
    {
        const int window = 2048;
        int best = 0;
        double bestEnergy = -1;
        for (int start = 0; start + window <= samples.Length; start += window / 4)
        {
            double energy = 0;
            for (int i = start; i < start + window; i++)
                energy += (double)samples[i] * samples[i];
            if (energy > bestEnergy)
                (bestEnergy, best) = (energy, start);
        }
        int window2 = Math.Min(window, samples.Length - best);
        int minLag = sampleRate / 600, maxLag = sampleRate / 70;
        double bestScore = double.MinValue;
        int bestLag = minLag;
        for (int lag = minLag; lag <= maxLag && lag < window2; lag++)
        {
            double sum = 0;
            for (int i = best; i + lag < best + window2; i++)
                sum += (double)samples[i] * samples[i + lag];
            if (sum > bestScore)
                (bestScore, bestLag) = (sum, lag);
        }
        return sampleRate / (double)bestLag;
    }
}
