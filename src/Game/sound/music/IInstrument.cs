namespace DisasterDash.Game.Sound.Music;

/// <summary>Something that plays notes into a lane of samples.</summary>
internal interface IInstrument
{
    /// <summary>Seconds a note keeps sounding after its gate closes.</summary>
    float Release { get; }

    /// <summary>
    /// Adds one note to <paramref name="lane"/> from sample <paramref name="start"/>, held for
    /// <paramref name="gate"/> samples plus the release; samples past the lane's end are dropped.
    /// </summary>
    void Play(float[] lane, int start, int gate, int midi, float velocity, int sampleRate);
}
