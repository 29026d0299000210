namespace DisasterDash.Platform.Audio;

/// <summary>
/// A sound held as 16-bit PCM. Samples are interleaved when <see cref="Channels"/> is 2. The host makes
/// its playable copy on first use and keeps it in <see cref="BackendHandle"/>.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (samples.Length % channels != 0)
            throw new ArgumentException("stereo sample count must be even", nameof(samples));
        Name = name;
        Samples = samples;
        Length = samples.Length / (float)(channels * sampleRate);
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    /// <summary>The PCM; empty once <see cref="ReleaseSamples"/> has let it go (the length stays).</summary>
    public short[] Samples { get; private set; }

    /// <summary>Lets the samples go once the host's device holds its own copy; safe from any thread.</summary>
    public void ReleaseSamples() => Samples = [];

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Length in seconds, fixed when made: it stays right whichever thread lets the samples go, and when.</summary>
    public float Length { get; }

    /// <summary>The host's playable copy; set and owned by the audio backend.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
