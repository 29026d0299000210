/*
 * Follows a texture's pixels from creation to release. New textures go onto a static list that
 * TakeCreated empties, Scratch and KeepPixels open scopes tied to the calling thread, and Paint
 * gives a texture new pixels and may move another's GPU copy to it. Tests of the list call
 * RecordCreated first and drain what is already there. Since the list is shared by the whole
 * process, they look for particular textures and do not count entries. The last test checks the
 * same kind of release on an audio clip.
 */
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public async Task TexturesMadeOnAnyThreadReachTheHostOnce()
    {
        Texture.RecordCreated();
        var taken = new List<Texture>();
        Texture.TakeCreated(taken);

        var here = new Texture("here", 1, 1, new byte[4]);
        // Awaited, so the second texture surely exists before the list is taken.
        Texture there = await Task.Run(() => new Texture("there", 2, 1, new byte[8]));
        taken.Clear();
        Texture.TakeCreated(taken);
        Assert.Contains(here, taken);
        Assert.Contains(there, taken);

        // A second take must not return them: taking a texture also removes it from the list.
        taken.Clear();
        Texture.TakeCreated(taken);
        Assert.DoesNotContain(here, taken);
        Assert.DoesNotContain(there, taken);
    }

    [Fact]
    public void ScratchTexturesNeverReachTheHost()
    {
        Texture.RecordCreated();
        var taken = new List<Texture>();
        Texture.TakeCreated(taken);

        Texture scratch, inner, after, elsewhere;
        using (Texture.Scratch())
        {
            scratch = new Texture("scratch", 1, 1, new byte[4]);
            using (Texture.Scratch())
                inner = new Texture("inner", 1, 1, new byte[4]);
            // Another thread is not inside the scope.
            Texture? made = null;
            // A thread of its own, joined inside the using block, so the texture is made elsewhere
            // while this thread's scope is still open.
            Thread other = new(() => made = new Texture("elsewhere", 1, 1, new byte[4]));
            other.Start();
            other.Join();
            elsewhere = made!;
        }
        // Made once both scopes are disposed, which shows that recording resumes on this thread.
        after = new Texture("after", 1, 1, new byte[4]);
        taken.Clear();
        Texture.TakeCreated(taken);
        Assert.DoesNotContain(scratch, taken);
        Assert.DoesNotContain(inner, taken);
        Assert.Contains(elsewhere, taken);
        Assert.Contains(after, taken);
        Assert.True(scratch.HasPixels);
    }

    [Fact]
    public void PixelsLetGoAfterTheUploadLeaveTheSizesAndTheSpritesBounds()
    {
        var texture = new Texture("sheet", 4, 2, new byte[32]);
        var sprite = new Sprite(texture, new RectI(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), 100f);
        RectF before = sprite.LocalBounds;

        texture.ReleasePixels();
        Assert.False(texture.HasPixels);
        Assert.Empty(texture.Pixels);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(before, sprite.LocalBounds);
    }

    [Fact]
    public void ArtDrawnFromNewArtKeepsItsPixelsUntilTheDrawingEnds()
    {
        Texture before = new("before", 1, 1, new byte[4]);
        Texture strip, inner, untouched, elsewhere;
        using (Texture.KeepPixels())
        {
            strip = new Texture("strip", 1, 1, new byte[4]);
            untouched = new Texture("untouched", 1, 1, new byte[4]);
            using (Texture.KeepPixels())
            {
                inner = new Texture("inner", 1, 1, new byte[4]);
                // Inside the scope a release is put off, not ignored. The pixels outlast even the
                // inner scope and go when the outermost one ends.
                inner.ReleasePixels();
            }
            strip.ReleasePixels();
            // This texture was made before the scope opened, so its release takes effect at once.
            before.ReleasePixels();
            Assert.True(inner.HasPixels);
            Assert.True(strip.HasPixels);
            Assert.False(before.HasPixels);
            // Another thread is not inside the scope: what it makes goes as usual.
            Texture? made = null;
            Thread other = new(() => made = new Texture("elsewhere", 1, 1, new byte[4]));
            other.Start();
            other.Join();
            elsewhere = made!;
            elsewhere.ReleasePixels();
            Assert.False(elsewhere.HasPixels);
        }
        Assert.False(strip.HasPixels);
        Assert.False(inner.HasPixels);
        // The end of the scope drops pixels whose release was asked for. Nobody asked for this
        // one's, so it keeps them.
        Assert.True(untouched.HasPixels);
        untouched.ReleasePixels();
        Assert.False(untouched.HasPixels);
    }

    [Fact]
    public void APaintedTextureReachesTheHostAgainAndOnePaintedInAnothersPlaceTakesItsGpuCopy()
    {
        Texture.RecordCreated();
        var taken = new List<Texture>();
        // Made without pixels, so there is nothing to hand to the host, and it stays off the list
        // until it is painted.
        var blank = new Texture("blank", 2, 1);
        Texture.TakeCreated(taken);
        Assert.DoesNotContain(blank, taken);
        Assert.False(blank.HasPixels);
        Assert.Null(blank.GpuHandle);

        var old = new Texture("old", 2, 1, new byte[8]) { GpuHandle = "old's copy" };
        old.ReleasePixels();
        byte[] picture = [1, 2, 3, 4, 5, 6, 7, 8];
        // The GPU copy moves: blank gains the handle and old loses it. The array is taken as it
        // is, without copying, so changing it afterwards would change the texture's pixels.
        blank.Paint(picture, inPlaceOf: old);
        taken.Clear();
        Texture.TakeCreated(taken);
        Assert.Contains(blank, taken);
        Assert.Same(picture, blank.Pixels);
        Assert.Equal("old's copy", blank.GpuHandle);
        Assert.Null(old.GpuHandle);
        Assert.False(old.HasPixels);

        // Painted over its own copy, it keeps it.
        blank.ReleasePixels();
        blank.Paint(new byte[8]);
        Assert.Equal("old's copy", blank.GpuHandle);
        Assert.True(blank.HasPixels);
    }

    /// <summary>
    /// A 2 × 1 texture needs 8 bytes. The first row has enough bytes but a 3 × 1 partner; the
    /// second has a fitting partner but half the bytes.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 8)] // the texture painted in the other's place has another size
    [InlineData(2, 1, 4)] // too few bytes
    public void APaintThatDoesNotFitIsRefusedBeforeAnythingMoves(int otherWidth, int otherHeight, int bytes)
    {
        var texture = new Texture("texture", 2, 1);
        var other = new Texture("other", otherWidth, otherHeight, new byte[otherWidth * otherHeight * 4]) { GpuHandle = "other's copy" };
        Assert.Throws<ArgumentException>(() => texture.Paint(new byte[bytes], other));
        // The checks must come before the handle moves, or a refused paint would leave the other
        // texture without its GPU copy.
        Assert.Equal("other's copy", other.GpuHandle);
        Assert.Null(texture.GpuHandle);
        Assert.False(texture.HasPixels);
    }

    [Fact]
    public void AClipsLengthOutlivesItsSamples()
    {
        // 88200 samples over 2 channels is 44100 a channel, which is 1 s at 44100 Hz. The length
        // must not be worked out from the sample array after its release.
        var clip = new DisasterDash.Platform.Audio.AudioClip("tone", new short[88200], 44100, channels: 2);
        Assert.Equal(1f, clip.Length, 4);
        clip.ReleaseSamples();
        Assert.Empty(clip.Samples);
        Assert.Equal(1f, clip.Length, 4);
    }
}
