using DisasterDash.Game.Disasters;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.Run;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Effects;

namespace DisasterDash.Game.Tests.Disasters;

/// <summary>Earthquakes in the run on the maps that have them: the fragments are cut while the run loads.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class RunQuakeTests : IDisposable
{
    public RunQuakeTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Theory]
    [InlineData(background.Factory)]
    [InlineData(background.Farm)]
    public void The_run_cuts_its_ground_pieces_at_load_and_each_quake_sets_a_kept_set_of_fragments_loose(background map)
    {
        Globals.CurrentEnvironment = map;
        using var run = new RunScene(seed: 3, bot: true);
        run.Run(0.1f);
        Earthquake quake = run.Engine.Objects.FindObjectOfType<Earthquake>()!;
        ShatterPatterns patterns = quake.GetComponent<ShatterPatterns>()!;
        int cut = patterns.PatternCount;
        // Three cuts of the begin, the mid and the end piece of the map.
        Assert.Equal(9, cut);

        // The bot starts the run and plays it.
        run.Run(5f);
        int breaks = 0;
        for (int i = 0; i < 12 && breaks < 4; i++)
        {
            quake.destoryGround();
            // A quake over a gap breaks nothing; the last set, fallen, is still switched off then.
            GameObject[] fragments = [.. patterns.Released];
            if (fragments.Length == 0 || !fragments[0].ActiveSelf)
            {
                run.Run(1f);
                continue;
            }
            breaks++;
            Assert.All(fragments, f => Assert.True(f.ActiveSelf));
            run.Run(7f);
            // Fallen, they are kept switched off for a later quake.
            Assert.All(fragments, f => Assert.False(f.ActiveSelf || f.IsDestroyed));
        }
        Assert.Equal(4, breaks);
        Assert.Equal(cut, patterns.PatternCount);
    }
}
