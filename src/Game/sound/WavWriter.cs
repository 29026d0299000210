using System.Text;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Sound;

/// <summary>Writes a clip as a RIFF WAVE file of 16-bit PCM, so the game's sounds can be heard outside it.</summary>
public static class WavWriter
{
    /// <summary>Bytes before the sample data.</summary>
    public const int HeaderSize = 44;

    public static void Write(Stream stream, AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * sizeof(short);
        short blockAlign = (short)(clip.Channels * sizeof(short));
        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        writer.Write(HeaderSize - 8 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);                              // size of the format chunk
        writer.Write((short)1);                        // PCM
        writer.Write((short)clip.Channels);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * blockAlign);    // bytes per second
        writer.Write(blockAlign);
        writer.Write((short)16);                       // bits per sample
        writer.Write("data"u8);
        writer.Write(dataBytes);
        // WAVE is little-endian; so is every machine the game runs on, so the samples go out as they are.
        if (BitConverter.IsLittleEndian)
            writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
        else
            foreach (short s in clip.Samples)
                writer.Write(s);
    }

    /// <summary>Writes the clip to a file, replacing any file of that name.</summary>
    public static void Save(string path, AudioClip clip)
    {
        using var file = File.Create(path);
        Write(file, clip);
    }
}
