namespace DisasterDash.Game.Sound.Music;

/// <summary>A chord held from <see cref="Step"/> for <see cref="Length"/> sixteenth steps.</summary>
internal readonly record struct ChordSpan(int Step, int Length, Chord Chord)
{
    /// <summary>
    /// Reads one chord per bar ("C G Am F"); "C,G" shares a bar between two chords. "|" is only for the eye.
    /// </summary>
    public static IReadOnlyList<ChordSpan> ParseProgression(string text, int stepsPerBar = 16)
    {
        var spans = new List<ChordSpan>();
        int step = 0;
        foreach (string bar in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (bar == "|")
                continue;
            string[] parts = bar.Split(',');
            int each = stepsPerBar / parts.Length;
            foreach (string part in parts)
            {
                spans.Add(new ChordSpan(step, each, Chord.Parse(part)));
                step += each;
            }
        }
        return spans;
    }
}
