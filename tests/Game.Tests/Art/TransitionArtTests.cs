using DisasterDash.Game.Art;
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

    [Fact]
    public void A_change_plays_the_overlay_chosen_ahead_and_one_let_go_is_drawn_again_with_the_same_pixels()
    {
        TransitionArt overlays = new ArtLibrary().Transitions;
        int first = overlays.NextIndex;
        int following = (first + 2) % TransitionArt.PlayedCount;
        TransitionOverlay played = overlays.Overlays[first];
        Sprite frame = played.Uncover[2];
        byte[] pixels = [.. frame.Texture.Pixels];

        Assert.Equal(first, overlays.TakeNext(following));
        Assert.Same(overlays.Overlays[following], overlays.Next);
        overlays.Next.Draw();
        Assert.False(overlays.LetGo(following));
        Assert.True(overlays.Next.IsDrawn);

        Assert.True(overlays.LetGo(first));
        Assert.False(played.IsDrawn);
        Assert.False(overlays.LetGo(first));
        Sprite again = played.Uncover[2];
        Assert.NotSame(frame.Texture, again.Texture);
        Assert.Equal((frame.Source, frame.Pivot), (again.Source, again.Pivot));
        Assert.Equal(pixels, again.Texture.Pixels);
        Assert.True(played.IsDrawn);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(TransitionArt.PlayedCount)]
    public void The_next_change_is_one_of_the_played_overlays(int following) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ArtLibrary().Transitions.TakeNext(following));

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
