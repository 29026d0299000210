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

    [Fact]
    public void A_map_of_floods_alone_cuts_nothing()
    {
        Globals.CurrentEnvironment = background.Happy_lands;
        using var run = new RunScene(seed: 3);
        run.Run(0.1f);
        Assert.Equal(0, run.Engine.Objects.FindObjectOfType<Earthquake>()!.GetComponent<ShatterPatterns>()!.PatternCount);
    }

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
        // Two cuts of the begin, the mid and the end piece of the map.
        Assert.Equal(6, cut);

        // The bot starts the run and plays it.
        run.Run(5f);
        int breaks = 0;
        for (int i = 0; i < 12 && breaks < 4; i++)
        {
            quake.destoryGround();
            // A quake over a gap breaks nothing; the last set, fallen, is still switched off then.
            GameObject[] fragments = [.. patterns.Released];
            if (fragments.Length == 0 || !fragments[0].ActiveInHierarchy)
            {
                run.Run(1f);
                continue;
            }
            breaks++;
            Assert.All(fragments, f => Assert.True(f.ActiveInHierarchy));
            run.Run(7f);
            // Fallen, they are kept switched off for a later quake.
            Assert.All(fragments, f => Assert.False(f.ActiveInHierarchy || f.IsDestroyed));
        }
        Assert.Equal(4, breaks);
        Assert.Equal(cut, patterns.PatternCount);
    }
}
