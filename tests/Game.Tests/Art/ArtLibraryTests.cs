using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.State;

namespace DisasterDash.Game.Tests.Art;

/// <summary>The library draws a set only when first asked, once, whatever the number of threads asking.</summary>
public sealed class ArtLibraryTests
{
    [Fact]
    public void Nothing_is_drawn_before_it_is_asked_for()
    {
        ArtLibrary library = new();
        Assert.Empty(library.DrawnSets());
        MapArt farm = library.Map(background.Farm);
        Assert.Equal(background.Farm, farm.Map);
        Assert.Same(farm, Assert.Single(library.DrawnSets()));
    }

    [Fact]
    public async Task Concurrent_requests_get_one_drawing()
    {
        ArtLibrary library = new();
        MapArt[] got = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => library.Map(background.Rooftops))));
        Assert.All(got, m => Assert.Same(got[0], m));
        Assert.Single(library.DrawnSets());
    }

    [Fact]
    public async Task Warm_up_draws_the_sets_asked_for_and_no_others()
    {
        ArtLibrary library = new();
        await library.WarmUpAsync([background.Pharaohs], []);
        IReadOnlyList<IArtSet> sets = library.DrawnSets();
        Assert.Equal(4, sets.Count);
        Assert.Same(library.Map(background.Pharaohs), sets[3]);
        Assert.Same(library.Items, sets[0]);
    }
}
