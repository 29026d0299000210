namespace DisasterDash.Game.Sound.Music;

/// <summary>One instrument's part in a song with its place in the mix.</summary>
internal sealed record Lane(IReadOnlyList<NoteEvent> Notes, IInstrument Instrument)
{
    public float Gain { get; init; } = 1f;
    /// <summary>-1 hard left to 1 hard right.</summary>
    public float Pan { get; init; }
    public float ReverbSend { get; init; } = 0.15f;
    public float EchoSend { get; init; }
    /// <summary>Fraction of each note's written length that it is held before release.</summary>
    public float Legato { get; init; } = 0.9f;
    public int Transpose { get; init; }
    /// <summary>How deep the lane dips under each kick, 0 to 1: the pumping of dance pop.</summary>
    public float Duck { get; init; }
}
