/*
 * Checks each map's ground pieces and scenery layers for size, opacity and seamless joins. The
 * maps come from the background enum through Maps, and each theory looks its map up in the library
 * that DrawnArt draws once for the collection. Joins are judged by Pixels.SeamMismatch, and a last
 * test proves that this measure can fail. Pixel reads use texture coordinates directly, so they
 * rely on these sprites starting at their texture's corner.
 */
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Art;

/// <summary>The ground pieces and scenery layers of every map fit the run and tile without seams.</summary>
[Collection(DrawnArtCollection.Name)]
public sealed class MapArtTests(DrawnArt art)
{
    /// <summary>
    /// The largest share of rows that may differ visibly across a join: 9 rows in a piece 300 rows
    /// high.
    /// </summary>
    private const double SeamTolerance = 0.03;

    /// <summary>
    /// Built from the enum, so a newly added map is tested without touching this class.
    /// </summary>
    public static TheoryData<background> Maps => new(Enum.GetValues<background>());

    [Theory]
    [MemberData(nameof(Maps))]
    public void Ground_pieces_have_the_run_sizes_and_a_centred_pivot(background map)
    {
        MapArt m = art.Library.Map(map);
        Assert.Equal(map, m.Map);
        // The tuples compare floats exactly, without tolerance. The end pieces are half as wide as
        // the middle one.
        Assert.Equal((2.56f, 3f), (m.GroundMid.Size.X, m.GroundMid.Size.Y));
        Assert.Equal((1.28f, 3f), (m.GroundBegin.Size.X, m.GroundBegin.Size.Y));
        Assert.Equal((1.28f, 3f), (m.GroundEnd.Size.X, m.GroundEnd.Size.Y));
        foreach (Sprite s in new[] { m.GroundBegin, m.GroundMid, m.GroundEnd })
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), s.Pivot);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Ground_pieces_join_without_a_seam(background map)
    {
        MapArt m = art.Library.Map(map);
        // Covers the joins of a stretch with at least one middle piece: into the middle, between
        // middles, and out of it.
        Assert.InRange(Pixels.SeamMismatch(m.GroundBegin, m.GroundMid), 0, SeamTolerance);
        Assert.InRange(Pixels.SeamMismatch(m.GroundMid, m.GroundMid), 0, SeamTolerance);
        Assert.InRange(Pixels.SeamMismatch(m.GroundMid, m.GroundEnd), 0, SeamTolerance);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Ground_is_solid_below_the_walk_line_and_open_at_the_top(background map)
    {
        Sprite mid = art.Library.Map(map).GroundMid;
        // Rounds because the product of two floats can fall just short of a whole number, and a
        // plain cast would then lose a row.
        int walkRow = (int)MathF.Round(MapArt.FringeHeight * mid.PixelsPerUnit);
        Assert.Equal(40, walkRow);
        for (int x = 0; x < mid.Source.Width; x++)
        {
            Assert.Equal(0, Pixels.Alpha(mid.Texture, x, 0));
            // Starts 6 rows below the walk line, leaving room for an uneven edge, and samples
            // every seventh row (46, 53, 60 and so on) to keep the check quick.
            for (int y = walkRow + 6; y < mid.Source.Height; y += 7)
                Assert.Equal(255, Pixels.Alpha(mid.Texture, x, y));
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Begin_and_end_are_capped_on_their_outer_side(background map)
    {
        MapArt m = art.Library.Map(map);
        // The first row that the solid-ground test samples, 40 + 6, so a clear pixel here means a
        // shaped side and not the open top.
        int row = 46;
        int last = m.GroundBegin.Source.Width - 1;
        Assert.Equal(0, Pixels.Alpha(m.GroundBegin.Texture, 0, row));
        Assert.Equal(255, Pixels.Alpha(m.GroundBegin.Texture, last, row));
        Assert.Equal(255, Pixels.Alpha(m.GroundEnd.Texture, 0, row));
        Assert.Equal(0, Pixels.Alpha(m.GroundEnd.Texture, last, row));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Layers_are_a_still_sky_and_strips_that_tile_left_right(background map)
    {
        IReadOnlyList<Sprite> layers = art.Library.Map(map).Layers;
        Assert.InRange(layers.Count, 4, 6);
        foreach (Sprite layer in layers)
        {
            Assert.Equal(1f, layer.Size.Y, 3);
            Assert.Equal(2f, layer.Size.X, 3);
        }
        // Layer 0 is the backdrop: it must be opaque along its top and bottom rows, and is left
        // out of the seam loop, which starts at 1.
        Sprite sky = layers[0];
        for (int x = 0; x < sky.Source.Width; x += 5)
        {
            Assert.Equal(255, Pixels.Alpha(sky.Texture, x, 0));
            Assert.Equal(255, Pixels.Alpha(sky.Texture, x, sky.Source.Height - 1));
        }
        for (int i = 1; i < layers.Count; i++)
        {
            Sprite strip = layers[i];
            // The strip is its own neighbour when it repeats, so its last column is matched with
            // its first.
            Assert.InRange(Pixels.SeamMismatch(strip, strip), 0, SeamTolerance);
            Assert.True(TransparentShare(strip) > 0.15, $"layer {i} lets the sky show above it");
        }
        // The nearest strip closes the view at the bottom, behind the ground and its pits.
        Sprite near = layers[^1];
        for (int x = 0; x < near.Source.Width; x += 5)
            Assert.Equal(255, Pixels.Alpha(near.Texture, x, near.Source.Height - 1));
    }

    [Fact]
    public void The_seam_measure_catches_a_broken_join()
    {
        // Grass against riveted steel: the measure that passes the joins above must fail this one.
        Sprite grass = art.Library.Map(background.Happy_lands).GroundMid;
        Sprite steel = art.Library.Map(background.Factory).GroundMid;
        // The limit is ten times SeamTolerance, so the measure must separate good from bad joins
        // clearly and not by a hair.
        Assert.True(Pixels.SeamMismatch(grass, steel) > 0.3);
    }

    /// <summary>
    /// Estimates the share of fully transparent pixels from every fourth column of every fourth
    /// row. The inner loop's step also counts the samples, so total stays in line with what was
    /// read.
    /// </summary>
    private static double TransparentShare(Sprite s)
    {
        int clear = 0, total = 0;
        for (int y = 0; y < s.Source.Height; y += 4)
        {
            for (int x = 0; x < s.Source.Width; x += 4, total++)
            {
                if (Pixels.Alpha(s.Texture, x, y) == 0)
                    clear++;
            }
        }
        return clear / (double)total;
    }
}
