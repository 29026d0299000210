/*
 * Covers the path from written music to playable parts: note names to MIDI numbers, pattern text
 * to timed notes, chord symbols to intervals, and finished songs whose lanes must fit the loop.
 */
using DisasterDash.Game.Sound.Music;
using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Tests.Sound;

public class SequencingTests
{
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("C#6", 85)]
    public void NoteNamesBecomeMidiNumbers(string name, int midi) => Assert.Equal(midi, Pitch.Parse(name));

    [Fact]
    public void APatternReadsNotesRestsLengthsAndAccents()
    {
        var notes = Pattern.Parse("E5/2 r/2 C6/4! G5 r/7 |");

        // Positions are running sums of lengths, rests included: 2 + 2 puts C6 at step 4, its 4
        // steps put G5 at 8, and G5's default length 1 plus the final rest of 7 completes 16.
        NoteEvent[] expected = [new(0, 2, 76, Pattern.Normal), new(4, 4, 84, Pattern.Accent), new(8, 1, 79, Pattern.Normal)];
        Assert.Equal(expected, notes);
    }

    /// <summary>
    /// The cases are a bar of 4 steps, a full bar followed by a short one, and a single note of 17
    /// steps.
    /// </summary>
    [Theory]
    [InlineData("E5/2 G5/2 |")]
    [InlineData("E5/8 G5/8 | C5/4 |")]
    [InlineData("C5/17")]
    public void AMiscountedBarIsRefused(string text) => Assert.Throws<FormatException>(() => Pattern.Parse(text));

    /// <summary>
    /// Roots count semitones up from C, so A is 9; intervals count from the root.
    /// </summary>
    [Theory]
    [InlineData("Am", 9, new[] { 0, 3, 7 })]
    [InlineData("F#m7", 6, new[] { 0, 3, 7, 10 })]
    [InlineData("Bbmaj7", 10, new[] { 0, 4, 7, 11 })]
    [InlineData("Esus4", 4, new[] { 0, 5, 7 })]
    public void ChordSymbolsGiveRootAndIntervals(string symbol, int root, int[] intervals)
    {
        var chord = Chord.Parse(symbol);

        Assert.Equal(root, chord.Root);
        Assert.Equal(intervals, chord.Intervals);
    }

    public static TheoryData<string> Songs() => ["menu", "get_ready", "main", "pause", "death"];

    [Theory]
    [MemberData(nameof(Songs))]
    public void EverySongsPartsFitItsLoop(string name)
    {
        var song = Create(name);

        foreach (var lane in song.Lanes)
        {
            Assert.NotEmpty(lane.Notes);
            // Start plus length is an exclusive end, so it may equal the song's step count.
            Assert.All(lane.Notes, n => Assert.InRange(n.Step + n.Length, 1, song.Steps));
            // Each part reaches into the last bar, so none has lost or gained a bar against the others.
            Assert.True(lane.Notes.Max(n => n.Step) >= song.Steps - Song.StepsPerBar, $"{name}: a lane stops early");
        }
    }

    /// <summary>
    /// An unlisted name falls through to the death theme, so a new song needs an arm here as well
    /// as an entry in Songs.
    /// </summary>
    private static Song Create(string name) => name switch
    {
        "menu" => MenuTheme.Create(),
        "get_ready" => ReadyTheme.Create(),
        "main" => RunTheme.Create(),
        "pause" => PauseTheme.Create(),
        _ => DeathTheme.Create(),
    };
}
