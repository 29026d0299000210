using System.Runtime.CompilerServices;

namespace DisasterDash.Game.Sound.Synth;

/// <summary>
/// A small plate-like reverb: eight damped feedback combs in parallel and four all-passes in series per
/// channel, the right channel's delays a little longer than the left's for width. Mono in, stereo out.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1103, 1171, 1259, 1327, 1409, 1487, 1553, 1621];
    private static readonly int[] AllPassLengths = [557, 443, 347, 227];
    private const int Spread = 27;

    private readonly float _feedback;
    private readonly float _damping;
    private readonly double _scale;
    private readonly int _sampleRate;

    /// <param name="size">0 small room to 1 long hall.</param>
    /// <param name="damping">0 bright to 1 dark tail.</param>
    public Reverb(float size, float damping, int sampleRate)
    {
        _feedback = 0.7f + 0.28f * Math.Clamp(size, 0, 1);
        _damping = Math.Clamp(damping, 0, 1) * 0.6f;
        // The tail runs at half the sample rate (see Process), so the delay lines are half as long.
        _scale = sampleRate / 2 / 44100.0;
        _sampleRate = sampleRate;
    }

    /// <summary>Adds the wet signal of <paramref name="input"/> times <paramref name="gain"/> to left and right.</summary>
    public void Process(float[] input, float[] left, float[] right, float gain)
    {
        int n = Math.Min(input.Length, Math.Min(left.Length, right.Length));
        ProcessInPlace((float[])input.Clone(), left, right, gain, new float[ScratchLength(n)]);
    }

    /// <summary>Floats of scratch <see cref="ProcessInPlace"/> needs for <paramref name="samples"/> samples.</summary>
    public static int ScratchLength(int samples) => 2 * ((samples + 1) / 2 + 1);

    /// <summary>
    /// <see cref="Process"/> that works inside the buffers it is given: <paramref name="input"/> is
    /// overwritten, and the tail is worked out in <paramref name="scratch"/> (at least
    /// <see cref="ScratchLength"/> floats, any content), so a long sound takes no more memory.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessInPlace(float[] input, float[] left, float[] right, float gain, float[] scratch)
    {
        // A reverb tail is dark, so it is worked out at half the sample rate and interpolated back up:
        // half the work, and nothing lost that the damping would have kept. The half-rate signal goes
        // into the input's own first half: each pair is read before its slot is written.
        int n = Math.Min(input.Length, Math.Min(left.Length, right.Length));
        if (scratch.Length < ScratchLength(n))
            throw new ArgumentException($"the reverb needs {ScratchLength(n)} floats of scratch, not {scratch.Length}", nameof(scratch));
        int half = (n + 1) / 2;
        for (int i = 0; i < half; i++)
        {
            int a = 2 * i;
            input[i] = 0.5f * (input[a] + (a + 1 < n ? input[a + 1] : input[a]));
        }
        Array.Clear(scratch, 0, 2 * (half + 1));
        Parallel.Invoke(
            () => Channel(input.AsSpan(0, half), scratch.AsSpan(0, half + 1), 0),
            () => Channel(input.AsSpan(0, half), scratch.AsSpan(half + 1, half + 1), Spread));
        ReadOnlySpan<float> wetLeft = scratch.AsSpan(0, half + 1), wetRight = scratch.AsSpan(half + 1, half + 1);
        float scale = gain / CombLengths.Length;
        // Interpolating back up leaves faint mirror images near the top of the spectrum; a gentle
        // low-pass takes them out.
        var smoothLeft = new LowPass(_sampleRate * 0.2, _sampleRate);
        var smoothRight = new LowPass(_sampleRate * 0.2, _sampleRate);
        for (int i = 0; i < n; i++)
        {
            int k = i >> 1;
            bool between = (i & 1) == 1;
            left[i] += smoothLeft.Process(scale * (between ? 0.5f * (wetLeft[k] + wetLeft[k + 1]) : wetLeft[k]));
            right[i] += smoothRight.Process(scale * (between ? 0.5f * (wetRight[k] + wetRight[k + 1]) : wetRight[k]));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Channel(ReadOnlySpan<float> input, Span<float> wet, int spread)
    {
        // Four combs share a loop: their feedback chains are independent, so the processor runs them side by side.
        for (int c = 0; c < CombLengths.Length; c += 4)
            FourCombs(input, wet, input.Length, c, spread);
        foreach (int length in AllPassLengths)
            AllPass(wet, input.Length, new float[Scaled(length + spread)]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FourCombs(ReadOnlySpan<float> input, Span<float> sum, int n, int first, int spread)
    {
        float[] a = new float[Scaled(CombLengths[first] + spread)], b = new float[Scaled(CombLengths[first + 1] + spread)];
        float[] c = new float[Scaled(CombLengths[first + 2] + spread)], d = new float[Scaled(CombLengths[first + 3] + spread)];
        float sa = 0, sb = 0, sc = 0, sd = 0;
        float keep = 1 - _damping, damping = _damping, feedback = _feedback;
        int ia = 0, ib = 0, ic = 0, id = 0;
        for (int i = 0; i < n; i++)
        {
            float x = input[i];
            float ya = a[ia], yb = b[ib], yc = c[ic], yd = d[id];
            sa = ya * keep + sa * damping;
            sb = yb * keep + sb * damping;
            sc = yc * keep + sc * damping;
            sd = yd * keep + sd * damping;
            a[ia] = x + sa * feedback;
            b[ib] = x + sb * feedback;
            c[ic] = x + sc * feedback;
            d[id] = x + sd * feedback;
            sum[i] += ya + yb + yc + yd;
            if (++ia == a.Length) ia = 0;
            if (++ib == b.Length) ib = 0;
            if (++ic == c.Length) ic = 0;
            if (++id == d.Length) id = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AllPass(Span<float> signal, int n, float[] line)
    {
        int index = 0;
        for (int i = 0; i < n; i++)
        {
            float x = signal[i];
            float held = line[index];
            line[index] = x + held * 0.5f;
            signal[i] = held - x;
            if (++index == line.Length)
                index = 0;
        }
    }

    private int Scaled(int length) => Math.Max(1, (int)(length * _scale));
}
