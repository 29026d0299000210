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
        Assert.InRange(sum / rate, -0.01, 0.01);
    }

    [Fact]
    public void TheLimiterLeavesQuietSamplesAloneAndKeepsLoudOnesBelowFullScale()
    {
        float[] samples = [0.1f, -0.5f, 0.7f, 0.9f, -1.5f, 4f];

        Mastering.Limit(samples);

        Assert.Equal(new[] { 0.1f, -0.5f, 0.7f }, samples[..3]);
        Assert.All(samples[3..], s => Assert.InRange(Math.Abs(s), 0.72f, 0.985f));
        Assert.True(samples[3] < samples[5]);
    }

    [Fact]
    public void AnEnvelopeRisesHoldsAndReleasesToSilence()
    {
        var env = new Adsr(0.1f, 0.1f, 0.5f, 0.2f);

        Assert.Equal(0.5f, env.Level(0.05f, 1f), 3);
        Assert.Equal(1f, env.Level(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.Level(0.6f, 1f), 3);
        Assert.InRange(env.Level(1.1f, 1f), 0.01f, 0.49f);
        Assert.Equal(0f, env.Level(1.2f, 1f));
    }
}
