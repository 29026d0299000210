using DisasterDash.Game.Art.Transitions;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Art;

/// <summary>The six overlays come in the transition kinds' order and really cover, then clear, the screen.</summary>
[Collection(DrawnArtCollection.Name)]
public sealed class TransitionArtTests(DrawnArt art)
{
    [Theory]
    [InlineData(0, OverlayShape.Center, false)]
    [InlineData(1, OverlayShape.Center, true)]
    [InlineData(2, OverlayShape.Side, false)]
    [InlineData(3, OverlayShape.Side, true)]
    [InlineData(4, OverlayShape.Radial, false)]
    [InlineData(5, OverlayShape.Radial, true)]
    public void Overlays_follow_the_transition_order(int index, OverlayShape shape, bool purple)
    {
        TransitionOverlay o = art.Library.Transitions.Overlays[index];
        Assert.Equal((shape, purple), (o.Shape, o.IsPurple));
        // Lookup by shape and colour must give the very object in the list, not an equal one, so
        // both ways in share the same strips.
        Assert.Same(o, art.Library.Transitions.Get(shape, purple));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Cover_grows_to_full_and_uncover_shrinks_to_clear(int index)
    {
        TransitionOverlay o = art.Library.Transitions.Overlays[index];
        double[] cover = o.Cover.Select(Coverage).ToArray();
        double[] uncover = o.Uncover.Select(Coverage).ToArray();
        // The last frames must be exact: one pixel short of opaque would let the old scene show
        // through, and one opaque pixel left over would stay on the new one.
        Assert.Equal(1.0, cover[^1]);
        Assert.Equal(0.0, uncover[^1]);
        // The first frames must already differ from the resting state, so the cover starts above
        // zero and the uncover starts below full.
        Assert.InRange(cover[0], 0.001, 0.5);
        Assert.InRange(uncover[0], 0.5, 0.999);
        // Neighbouring frames may be equal but may not go backwards; a step back would show as a
        // flicker in the sweep.
        for (int i = 1; i < cover.Length; i++)
        {
            Assert.True(cover[i] >= cover[i - 1], $"cover frame {i}");
            Assert.True(uncover[i] <= uncover[i - 1], $"uncover frame {i}");
        }
    }

    [Fact]
    public void Overlay_frames_span_the_view_height()
    {
        foreach (TransitionOverlay o in art.Library.Transitions.Overlays)
        {
            Assert.Equal(10f, o.Cover[0].Size.Y, 3);
            Assert.Equal(16f / 9f, o.Cover[0].Size.X / o.Cover[0].Size.Y, 2);
        }
    }

    /// <summary>Share of fully opaque pixels.</summary>
    private static double Coverage(Sprite s)
    {
        int opaque = 0;
        for (int y = 0; y < s.Source.Height; y++)
        {
            // A frame is a region of a wider strip, so x starts at the frame's own left edge;
            // starting at zero would measure the first frame each time.
            for (int x = s.Source.X; x < s.Source.X + s.Source.Width; x++)
            {
                if (Pixels.Alpha(s.Texture, x, y) == 255)
                    opaque++;
            }
        }
        // The cast keeps the division from being a whole-number one, which would give 0 for
        // everything short of full cover.
        return opaque / (double)(s.Source.Width * s.Source.Height);
    }
}

/// <summary>In a window only two overlays hold pictures, drawn anew in the place of the last change's, and each change still plays exactly its own.</summary>
public sealed class TransitionArtOnGpuTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(17)]
    public async Task Each_change_plays_its_own_pixels_from_two_held_pictures_drawn_again_in_place(int seed)
    {
        // This one serves as the reference: its pixels stay readable, so a picture can be compared
        // after the other object has let its own go.
        var alone = new TransitionArt(picturesOnGpu: false);
        var art = new TransitionArt(picturesOnGpu: true);
        var gpu = new StandInGpu();
        await art.DrawAsync();
        Assert.Equal([art.Next], art.Ahead);
        Assert.Single(art.Overlays, o => o.IsDrawn);
        gpu.Upload(art);

        var random = new Random(seed);
        var played = new HashSet<int>();
        for (int change = 0; change < 40; change++)
        {
            TransitionOverlay now = art.TakeNext(random.Next(TransitionArt.PlayedCount));
            played.Add(now.Index);
            // The next overlay is drawn in the background after the take, so the test polls for it
            // and fails after 20 seconds instead of hanging.
            Assert.True(SpinWait.SpinUntil(() => art.Next.IsDrawn, TimeSpan.FromSeconds(20)), $"change {change}: the next overlay was not drawn");
            gpu.Upload(art);

            foreach (TransitionOverlay held in new[] { now, art.Next })
            {
                alone.Overlays[held.Index].Draw();
                Assert.Equal(alone.Overlays[held.Index].CoverStrip.Pixels, gpu.Picture(held.CoverStrip));
                Assert.Equal(alone.Overlays[held.Index].UncoverStrip.Pixels, gpu.Picture(held.UncoverStrip));
            }
            // This change's, the next one's, and the last change's while nothing had to take its place.
            Assert.InRange(art.Overlays.Count(o => o.IsDrawn), 1, 2);
        }

        // The equality checks only count for overlays that came up, so the 40 changes must have
        // reached each playable one.
        Assert.Equal(TransitionArt.PlayedCount, played.Count);
        // Two overlays' strips, made for the first two; every later one was drawn into those.
        Assert.Equal(4, gpu.Made);
    }

    /// <summary>Plays the window's part: uploads what was painted into the copy the texture holds (or a new one) and lets the pixels go.</summary>
    private sealed class StandInGpu
    {
        private sealed class Copy(byte[] pixels)
        {
            public byte[] Pixels { get; } = pixels;
        }

        public int Made { get; private set; }

        public byte[] Picture(Texture texture) => ((Copy)texture.GpuHandle!).Pixels;

        public void Upload(TransitionArt art)
        {
            foreach (TransitionOverlay o in art.Overlays)
            {
                foreach (Texture strip in new[] { o.CoverStrip, o.UncoverStrip })
                {
                    if (!strip.HasPixels)
                        continue;
                    // A handle already on the strip means it took over an earlier overlay's
                    // texture, so the bytes go into that copy and the count of made textures stays
                    // put.
                    if (strip.GpuHandle is Copy copy)
                    {
                        strip.Pixels.CopyTo(copy.Pixels, 0);
                    }
                    else
                    {
                        // The spread makes a separate array, which must exist before the pixels
                        // are released below.
                        strip.GpuHandle = new Copy([.. strip.Pixels]);
                        Made++;
                    }
                    strip.ReleasePixels();
                }
            }
        }
    }
}
