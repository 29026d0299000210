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
        Assert.Equal(1.0, cover[^1]);
        Assert.Equal(0.0, uncover[^1]);
        Assert.InRange(cover[0], 0.001, 0.5);
        Assert.InRange(uncover[0], 0.5, 0.999);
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
            for (int x = s.Source.X; x < s.Source.X + s.Source.Width; x++)
            {
                if (Pixels.Alpha(s.Texture, x, y) == 255)
                    opaque++;
            }
        }
        return opaque / (double)(s.Source.Width * s.Source.Height);
    }
}
