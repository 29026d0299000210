using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;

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

    [Theory]
    [InlineData(players.Bob)]
    [InlineData(players.Max)]
    public void A_still_is_the_first_idle_frame_without_the_sheet(players who)
    {
        ArtLibrary library = new();
        Sprite still = library.Still(who);
        Assert.Empty(library.DrawnSets());

        Sprite idle = library.Character(who).Idle[0];
        Assert.Equal((idle.Source.Width, idle.Source.Height), (still.Texture.Width, still.Texture.Height));
        Assert.Equal(idle.Pivot, still.Pivot);
        Assert.Equal(idle.PixelsPerUnit, still.PixelsPerUnit);
        int rowBytes = 4 * idle.Source.Width;
        for (int y = 0; y < idle.Source.Height; y++)
        {
            ReadOnlySpan<byte> sheetRow = idle.Texture.Pixels.AsSpan(4 * ((idle.Source.Y + y) * idle.Texture.Width + idle.Source.X), rowBytes);
            ReadOnlySpan<byte> stillRow = still.Texture.Pixels.AsSpan(y * rowBytes, rowBytes);
            Assert.True(sheetRow.SequenceEqual(stillRow), $"row {y} differs");
        }
        Assert.Same(idle, library.Still(who));
    }
}
