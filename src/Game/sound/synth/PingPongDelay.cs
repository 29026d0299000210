using System.Runtime.CompilerServices;
namespace DisasterDash.Game.Sound.Synth;

/// <summary>
/// An echo that bounces between left and right, each repeat quieter and darker. Mono in, stereo out.
/// </summary>
internal sealed class PingPongDelay(int delaySamples, float feedback, float tone = 0.35f)
{
    /// <summary>Adds the echoes of <paramref name="input"/> times <paramref name="gain"/> to left and right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] input, float[] left, float[] right, float gain)
    {
        var bufferL = new float[delaySamples];
        var bufferR = new float[delaySamples];
        float darkL = 0, darkR = 0;
        int index = 0;
        int n = Math.Min(input.Length, Math.Min(left.Length, right.Length));
        for (int i = 0; i < n; i++)
        {
            float outL = bufferL[index];
            float outR = bufferR[index];
            // The one-pole low-pass in the loop rounds off each repeat.
            darkL += (outR - darkL) * (1 - tone);
            darkR += (outL - darkR) * (1 - tone);
            bufferL[index] = input[i] + darkL * feedback;
            bufferR[index] = darkR * feedback;
            left[i] += outL * gain;
            right[i] += outR * gain;
            if (++index == delaySamples)
                index = 0;
        }
    }
}
