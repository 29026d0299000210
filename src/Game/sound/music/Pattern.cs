using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Sound.Music;

/// <summary>
/// Reads a melody written as note/length tokens in sixteenth steps: "E5/2 G5/2 C6/4 r/8 | ...".
/// "r" is a rest, a trailing "!" accents the note, and "|" closes a bar whose steps must add up to a
/// full bar, so a miscounted bar fails loudly instead of shifting the rest of the tune.
/// </summary>
internal static class Pattern
{
    public const float Normal = 0.8f;
    public const float Accent = 1f;

    public static IReadOnlyList<NoteEvent> Parse(string text, int stepsPerBar = 16)
    {
        var notes = new List<NoteEvent>();
        int step = 0, barStart = 0, bar = 1;
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                if (step - barStart != stepsPerBar)
                    throw new FormatException($"bar {bar} has {step - barStart} steps, not {stepsPerBar}");
                barStart = step;
                bar++;
                continue;
            }
            var (name, length, accent) = Split(token);
            if (name is not "r")
                notes.Add(new NoteEvent(step, length, Pitch.Parse(name), accent ? Accent : Normal));
            step += length;
        }
        if (step != barStart && step - barStart != stepsPerBar)
            throw new FormatException($"bar {bar} has {step - barStart} steps, not {stepsPerBar}");
        return notes;
    }

    /// <summary>Number of sixteenth steps the written text covers.</summary>
    public static int Steps(string text)
    {
        int steps = 0;
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            if (token != "|")
                steps += Split(token).Length;
        return steps;
    }

    private static (string Name, int Length, bool Accent) Split(string token)
    {
        bool accent = token.EndsWith('!');
        if (accent)
            token = token[..^1];
        int slash = token.IndexOf('/');
        if (slash < 0)
            return (token, 1, accent);
        if (!int.TryParse(token.AsSpan(slash + 1), out int length) || length <= 0)
            throw new FormatException($"bad length in '{token}'");
        return (token[..slash], length, accent);
    }
}
