/*
 * Turns chords and drum strings into flat lists of NoteEvent, timed in sixteenth steps from the
 * start of the song. Bass, Arp and Pad walk the chord spans, place each chord's notes above a base
 * MIDI number and offset them by the span's own step. Drums works by bar instead and hands each
 * line of the groove to AddLine. Nothing is rendered here; the lists become lanes played by
 * instruments.
 */
namespace DisasterDash.Game.Sound.Music;

/// <summary>Writes bass, arpeggio, pad and drum lanes from a chord progression and a groove.</summary>
internal static class Accompaniment
{
    /// <summary>MIDI numbers the drum kit understands.</summary>
    public const int Kick = 36, Snare = 38, ClosedHat = 42, OpenHat = 46;

    public static IReadOnlyList<NoteEvent> Bass(IReadOnlyList<ChordSpan> chords, BassStyle style, int baseMidi = 36)
    {
        var notes = new List<NoteEvent>();
        foreach (var span in chords)
        {
            // The root lands within the twelve notes from baseMidi up: A over a base of 36 gives
            // 45.
            int root = span.Chord.RootFrom(baseMidi);
            int fifth = root + 7;
            // Each case must advance s itself, or the loop never ends. Patterns count from the
            // start of the chord, not of the bar.
            for (int s = 0; s < span.Length;)
            {
                int step = span.Step + s;
                switch (style)
                {
                    case BassStyle.Bounce:
                        // Even eighths play the accented root, odd ones the quieter octave.
                        notes.Add(new NoteEvent(step, 2, (s / 2) % 2 == 0 ? root : root + 12, (s / 2) % 2 == 0 ? 1f : 0.7f));
                        s += 2;
                        break;
                    case BassStyle.Drive:
                        int inHalf = s % 8;
                        // In a 16-step chord, steps 6 and 14 take the fifth and the rest the root;
                        // steps 0 and 8 are accented.
                        int midi = inHalf == 6 ? fifth : root;
                        notes.Add(new NoteEvent(step, 2, midi, inHalf == 0 ? 1f : 0.75f));
                        s += 2;
                        break;
                    case BassStyle.Walk:
                        int[] walk = [root, fifth, root + 12, fifth];
                        // A 16-step chord gets all four notes, an 8-step one only root and fifth.
                        // Notes are always 4 steps long, so span lengths should be multiples of 4
                        // to keep them inside the chord.
                        notes.Add(new NoteEvent(step, 4, walk[(s / 4) % 4], 0.85f));
                        s += 4;
                        break;
                    default:
                        // Held, and any value without a case, plays one note for the whole span
                        // and then ends the loop.
                        notes.Add(new NoteEvent(step, span.Length, root, 0.9f));
                        s = span.Length;
                        break;
                }
            }
        }
        return notes;
    }

    public static IReadOnlyList<NoteEvent> Arp(IReadOnlyList<ChordSpan> chords, ArpStyle style, int baseMidi = 72)
    {
        var notes = new List<NoteEvent>();
        foreach (var span in chords)
        {
            int[] tones = span.Chord.Voicing(baseMidi);
            // The cycle needs four tones, so a triad repeats its root an octave up: C from 60
            // gives 60, 64, 67, 72. A seventh chord already has four.
            int[] cycle = tones.Length >= 4 ? tones : [tones[0], tones[1], tones[2], tones[0] + 12];
            // The up-down order leaves out a repeated top and bottom, so it is six long; eight
            // eighths play 0 1 2 3 2 1 0 1. The count restarts with each chord.
            int[] order = style == ArpStyle.UpDown8 ? [0, 1, 2, 3, 2, 1] : [0, 1, 2, 3];
            int length = style switch { ArpStyle.Up16 => 1, ArpStyle.UpDown8 => 2, _ => 4 };
            for (int s = 0, k = 0; s < span.Length; s += length, k++)
            {
                float velocity = (s % 4 == 0) ? 0.9f : 0.65f;
                notes.Add(new NoteEvent(span.Step + s, length, cycle[order[k % order.Length]], velocity));
            }
        }
        return notes;
    }

    /// <summary>Every chord held as a pad: its tones from <paramref name="baseMidi"/> up.</summary>
    public static IReadOnlyList<NoteEvent> Pad(IReadOnlyList<ChordSpan> chords, int baseMidi = 55)
    {
        var notes = new List<NoteEvent>();
        foreach (var span in chords)
            foreach (int midi in span.Chord.Voicing(baseMidi))
                notes.Add(new NoteEvent(span.Step, span.Length, midi, 0.7f));
        return notes;
    }

    /// <summary>
    /// Drums from one-bar strings, one character a sixteenth: 'x' a hit, 'o' a soft hit (an open hat on
    /// the hat line), '.' nothing. Every <paramref name="fillEvery"/>-th bar uses the fill strings.
    /// </summary>
    public static IReadOnlyList<NoteEvent> Drums(int bars, DrumGroove groove)
    {
        var notes = new List<NoteEvent>();
        for (int bar = 0; bar < bars; bar++)
        {
            // With FillEvery at 8, bar indexes 7 and 15 are fills. Zero turns fills off, and
            // testing it first also avoids a modulo by zero.
            bool fill = groove.FillEvery > 0 && (bar + 1) % groove.FillEvery == 0;
            // A fill string left null falls back to the normal line, so a groove may vary just one
            // drum.
            AddLine(notes, bar, fill ? groove.KickFill ?? groove.Kick : groove.Kick, Kick, Kick);
            AddLine(notes, bar, fill ? groove.SnareFill ?? groove.Snare : groove.Snare, Snare, Snare);
            AddLine(notes, bar, groove.Hat, ClosedHat, OpenHat);
        }
        return notes;
    }

    private static void AddLine(List<NoteEvent> notes, int bar, string line, int hit, int soft)
    {
        // A wrong length would shift or cut the beat, so it is rejected. Characters other than 'x'
        // and 'o' count as rests.
        if (line.Length != 16)
            throw new FormatException($"drum line '{line}' is not 16 steps");
        for (int s = 0; s < 16; s++)
        {
            char c = line[s];
            if (c == 'x')
                notes.Add(new NoteEvent(bar * 16 + s, 1, hit, 1f));
            else if (c == 'o')
                notes.Add(new NoteEvent(bar * 16 + s, 1, soft, soft == hit ? 0.55f : 0.8f));
        }
    }
}
