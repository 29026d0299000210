/*
 * Writes a small clip to memory and reads it back field by field. Each read advances the stream,
 * so the assertions must stay in the order of the header.
 */
using System.Text;
using DisasterDash.Game.Sound;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Tests.Sound;

public class WavWriterTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 44100)]
    [InlineData(2, 22050)]
    public void TheHeaderDescribesTheSamplesThatFollow(int channels, int rate)
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321, 7];
        // Rounds down to whole frames; with one or two channels all eight samples remain.
        var clip = new AudioClip("test", samples[..(samples.Length / channels * channels)], rate, channels);
        using var stream = new MemoryStream();

        WavWriter.Write(stream, clip);

        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        int dataBytes = clip.Samples.Length * 2;
        Assert.Equal("RIFF", Ascii(reader));
        // The RIFF size leaves out its own first 8 bytes: a 44-byte header less 8 gives 36, and 16
        // bytes of samples make 52.
        Assert.Equal(36 + dataBytes, reader.ReadInt32());
        Assert.Equal("WAVE", Ascii(reader));
        Assert.Equal("fmt ", Ascii(reader));
        Assert.Equal(16, reader.ReadInt32());
        Assert.Equal(1, reader.ReadInt16());                   // PCM
        Assert.Equal(channels, reader.ReadInt16());
        Assert.Equal(rate, reader.ReadInt32());
        Assert.Equal(rate * channels * 2, reader.ReadInt32()); // bytes per second
        Assert.Equal(channels * 2, reader.ReadInt16());        // bytes per frame
        Assert.Equal(16, reader.ReadInt16());                  // bits per sample
        Assert.Equal("data", Ascii(reader));
        Assert.Equal(dataBytes, reader.ReadInt32());
        // The fields read so far add up to 44 bytes, which ties HeaderSize to the real layout.
        Assert.Equal(WavWriter.HeaderSize, (int)stream.Position);
        foreach (short s in clip.Samples)
            Assert.Equal(s, reader.ReadInt16());
        // Nothing may follow the last sample.
        Assert.Equal(stream.Length, stream.Position);
    }

    private static string Ascii(BinaryReader reader) => Encoding.ASCII.GetString(reader.ReadBytes(4));
}
