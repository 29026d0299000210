/*
 * Tests the synthesis building blocks directly, without the library or a song: oscillator, reverb,
 * limiter and envelope. Inputs are small enough for the expected values to be worked out by hand
 * or compared between two routes.
 */
using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Tests.Sound;

public class SynthTests
{
    [Theory]
    [InlineData("Sine", 440)]
    [InlineData("Triangle", 220)]
    [InlineData("Saw", 1000)]
    [InlineData("Pulse", 330)]
    public void OscillatorsRunAtTheirFrequencyWithoutDrift(string waveform, double frequency)
    {
        var shape = Enum.Parse<Waveform>(waveform);
        var osc = new Oscillator(0.1);
        // One second of samples is generated, so the number of upward zero crossings equals the
        // frequency in hertz; the tolerance of one covers a cycle cut off at either end.
        int rate = 44100, rising = 0;
        float last = osc.Next(shape, frequency, rate, 0.5);
        double sum = 0;
        for (int i = 1; i < rate; i++)
        {
            float s = osc.Next(shape, frequency, rate, 0.5);
            if (last < 0 && s >= 0)
                rising++;
            sum += s;
            last = s;
        }

        Assert.InRange(rising, frequency - 1, frequency + 1);
        // A mean near zero shows that the waveform carries no constant offset.
        Assert.InRange(sum / rate, -0.01, 0.01);
    }

    [Theory]
    [InlineData(4001)]
    [InlineData(4000)]
    public void TheReverbWorkedOutInItsOwnBuffersSoundsTheSameAsTheOneThatCopies(int length)
    {
        // A click and a tone, odd and even lengths: the half-rate signal is written over the input.
        float[] dry = new float[length];
        dry[10] = 1f;
        for (int i = 2000; i < length; i++)
            dry[i] = 0.3f * MathF.Sin(i * 0.05f);
        var reverb = new Reverb(0.6f, 0.4f, 44100);
        float[] left = new float[length], right = new float[length];
        float[] input = (float[])dry.Clone();
        reverb.Process(input, left, right, 0.5f);
        float[] leftInPlace = new float[length], rightInPlace = new float[length];
        // Scratch of any content, a little longer than needed.
        float[] scratch = Enumerable.Repeat(7f, Reverb.ScratchLength(length) + 5).ToArray();

        reverb.ProcessInPlace((float[])dry.Clone(), leftInPlace, rightInPlace, 0.5f, scratch);

        // Process must leave its input untouched, whereas ProcessInPlace may overwrite it and
        // therefore gets a clone.
        Assert.Equal(dry, input);
        // Without this check, two silent outputs would pass as equal.
        Assert.Contains(left, s => Math.Abs(s) > 1e-3f);
        // Both calls use the same reverb object, so exact equality also requires that the first
        // leaves no tail behind for the second.
        Assert.Equal(left, leftInPlace);
        Assert.Equal(right, rightInPlace);
        Assert.Throws<ArgumentException>(() => reverb.ProcessInPlace((float[])dry.Clone(), leftInPlace, rightInPlace, 0.5f, new float[length]));
    }

    [Fact]
    public void TheLimiterLeavesQuietSamplesAloneAndKeepsLoudOnesBelowFullScale()
    {
        float[] samples = [0.1f, -0.5f, 0.7f, 0.9f, -1.5f, 4f];

        Mastering.Limit(samples);

        Assert.Equal(new[] { 0.1f, -0.5f, 0.7f }, samples[..3]);
        Assert.All(samples[3..], s => Assert.InRange(Math.Abs(s), 0.72f, 0.985f));
        // Loud samples must keep their order: 0.9 has to come out below 4, which a flat clamp to
        // one ceiling would not guarantee for louder inputs.
        Assert.True(samples[3] < samples[5]);
    }

    [Fact]
    public void AnEnvelopeRisesHoldsAndReleasesToSilence()
    {
        var env = new Adsr(0.1f, 0.1f, 0.5f, 0.2f);

        // With a 0.1 s attack, 0.05 s is halfway up. Decay reaches the 0.5 sustain at 0.2 s, the
        // note is held for 1 s, and the 0.2 s release ends at 1.2 s.
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 3);
        Assert.Equal(1f, env.Level(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.Level(0.6f, 1f), 3);
        Assert.InRange(env.Level(1.1f, 1f), 0.01f, 0.49f);
        Assert.Equal(0f, env.Level(1.2f, 1f));
    }
}
