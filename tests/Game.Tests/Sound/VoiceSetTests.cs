/*
 * Compares the male and female voice sets for run and store events: enough lines, equal counts, no
 * repeated recordings and a clear difference in pitch. Sets feeds both theories, and Voices turns
 * each row back into a library request.
 */
using DisasterDash.Game.Sound;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Tests.Sound;

public class VoiceSetTests
{
    public static TheoryData<string, int> Sets()
    {
        // Two enumerations share one theory, so a row carries a set name and the kind as an
        // integer.
        var data = new TheoryData<string, int>();
        foreach (var kind in Enum.GetValues<VoiceKind>())
            data.Add("run", (int)kind);
        foreach (var kind in Enum.GetValues<StoreVoiceKind>())
            data.Add("store", (int)kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void EachSexHasAtLeastThreeDifferentLinesAndBothTheSameNumber(string set, int kind)
    {
        var male = Voices(set, kind, female: false);
        var female = Voices(set, kind, female: true);

        Assert.True(male.Count >= 3);
        Assert.Equal(male.Count, female.Count);
        // Each pair within one sex is compared once by samples, so three lines need three
        // comparisons.
        foreach (var lines in new[] { male, female })
            for (int a = 0; a < lines.Count; a++)
                for (int b = a + 1; b < lines.Count; b++)
                    Assert.False(lines[a].Samples.AsSpan().SequenceEqual(lines[b].Samples), $"{lines[a].Name} equals {lines[b].Name}");
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void TheFemaleVoiceIsClearlyHigherThanTheMale(string set, int kind)
    {
        var male = Voices(set, kind, female: false);
        var female = Voices(set, kind, female: true);

        for (int i = 0; i < male.Count; i++)
        {
            double low = ClipAnalysis.Pitch(male[i].Samples, male[i].SampleRate);
            double high = ClipAnalysis.Pitch(female[i].Samples, female[i].SampleRate);

            // The range lies inside the 70 to 600 Hz that Pitch searches.
            Assert.InRange(low, 75, 230);
            // A male line at 120 Hz needs its female counterpart above 168 Hz.
            Assert.True(high > low * 1.4, $"{female[i].Name} {high:F0} Hz against {male[i].Name} {low:F0} Hz");
        }
    }

    private static IReadOnlyList<AudioClip> Voices(string set, int kind, bool female) => set == "run"
        ? SharedSounds.Library.RunVoice((VoiceKind)kind, female)
        : SharedSounds.Library.StoreVoice((StoreVoiceKind)kind, female);
}
