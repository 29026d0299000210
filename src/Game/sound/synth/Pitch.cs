namespace DisasterDash.Game.Sound.Synth;

/// <summary>Note names ("C5", "F#4", "Bb3") to MIDI numbers and MIDI numbers to frequencies.</summary>
internal static class Pitch
{
    private static readonly int[] Naturals = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>Frequency in Hz of a MIDI note; A4 (69) is 440 Hz.</summary>
    public static double Frequency(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>MIDI number of a note name with octave; C4 is 60.</summary>
    public static int Parse(ReadOnlySpan<char> name)
    {
        if (name.Length < 2)
            throw new FormatException($"not a note: '{name}'");
        char letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G')
            throw new FormatException($"not a note: '{name}'");
        int semitone = Naturals[letter - 'A'];
        int i = 1;
        for (; i < name.Length && name[i] is '#' or 'b'; i++)
            semitone += name[i] == '#' ? 1 : -1;
        if (!int.TryParse(name[i..], out int octave))
            throw new FormatException($"not a note: '{name}'");
        return (octave + 1) * 12 + semitone;
    }
}
