using System.Runtime.CompilerServices;
namespace DisasterDash.Game.Sound.Synth;

/// <summary>
/// The last steps before a sound becomes PCM: level matching, a soft limiter that keeps every sample
/// below full scale, and conversion to 16-bit. All steps are per-sample, so a seamless loop stays seamless.
/// </summary>
internal static class Mastering
{
    private const float Knee = 0.72f;
    private const float Ceiling = 0.985f;

    /// <summary>Scales all channels together so their loudest sample reaches <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NormalizePeak(float peak, params float[][] channels)
    {
        float max = 0;
        foreach (var channel in channels)
            foreach (float s in channel)
                max = Math.Max(max, Math.Abs(s));
        if (max > 1e-9f)
            Scale(peak / max, channels);
    }

    /// <summary>Scales both channels together to an RMS level, then limits the peaks softly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NormalizeLoudness(float rms, Span<float> left, Span<float> right)
    {
        double sum = 0;
        foreach (float s in left)
            sum += s * (double)s;
        foreach (float s in right)
            sum += s * (double)s;
        long count = left.Length + (long)right.Length;
        double current = count == 0 ? 0 : Math.Sqrt(sum / count);
        if (current > 1e-9)
        {
            Scale((float)(rms / current), left);
            Scale((float)(rms / current), right);
        }
        Limit(left);
        Limit(right);
    }

    /// <summary>Leaves samples below the knee alone and bends louder ones smoothly under the ceiling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Limit(Span<float> samples)
    {
        const float room = Ceiling - Knee;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            float a = Math.Abs(s);
            if (a > Knee)
                samples[i] = MathF.CopySign(Knee + room * MathF.Tanh((a - Knee) / room), s);
        }
    }

    /// <summary>Mono floats to 16-bit PCM.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] ToPcm(float[] mono)
    {
        var pcm = new short[mono.Length];
        for (int i = 0; i < mono.Length; i++)
            pcm[i] = ToShort(mono[i]);
        return pcm;
    }

    /// <summary>Two channels of floats to interleaved 16-bit PCM.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] ToPcm(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        int n = Math.Min(left.Length, right.Length);
        var pcm = new short[n * 2];
        for (int i = 0; i < n; i++)
        {
            pcm[2 * i] = ToShort(left[i]);
            pcm[2 * i + 1] = ToShort(right[i]);
        }
        return pcm;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scale(float gain, float[][] channels)
    {
        foreach (var channel in channels)
            Scale(gain, channel);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scale(float gain, Span<float> channel)
    {
        for (int i = 0; i < channel.Length; i++)
            channel[i] *= gain;
    }

    private static short ToShort(float s) => (short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f);
}
