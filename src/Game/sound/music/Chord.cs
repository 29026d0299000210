using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Sound.Music;

/// <summary>A chord as a root pitch class and its intervals: "C", "Am", "F#m7", "Bbmaj7", "G7", "Esus4".</summary>
internal sealed record Chord(int Root, int[] Intervals)
{
    public static Chord Parse(string symbol)
    {
        int length = symbol.Length > 1 && symbol[1] is '#' or 'b' ? 2 : 1;
        int root = ((Pitch.Parse(string.Concat(symbol.AsSpan(0, length), "4")) % 12) + 12) % 12;
        int[] intervals = symbol[length..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus4" => [0, 5, 7],
            "sus2" => [0, 2, 7],
            "dim" => [0, 3, 6],
            var other => throw new FormatException($"unknown chord quality '{other}' in '{symbol}'"),
        };
        return new Chord(root, intervals);
    }

    /// <summary>MIDI number of the root in the octave that starts at <paramref name="baseMidi"/>.</summary>
    public int RootFrom(int baseMidi) => baseMidi + ((Root - baseMidi) % 12 + 12) % 12;

    /// <summary>The chord's notes from its root at or above <paramref name="baseMidi"/>.</summary>
    public int[] Voicing(int baseMidi)
    {
        int root = RootFrom(baseMidi);
        var notes = new int[Intervals.Length];
        for (int i = 0; i < notes.Length; i++)
            notes[i] = root + Intervals[i];
        return notes;
    }
}
