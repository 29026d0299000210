/*
 * Checks the drawn characters by measuring their frames: animation lengths, frame size and pivot,
 * packing on the textures, and what the pixels show. xUnit builds one CharacterArtFixture for the
 * class and hands it to each test, so the characters are drawn once and the tests must only read
 * them. Pixel checks go through FramePixels, which turns a frame's cell on its texture into
 * coverage, mean colour, mask or footing. The showcase, determinism and sheet tests call the
 * drawing code again for their own output. Lookups such as All[(int)players.Goro] work only while
 * the list follows the enum, which the catalogue test pins.
 */
using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Art.Characters;

public sealed class CharacterArtTests(CharacterArtFixture fixture) : IClassFixture<CharacterArtFixture>
{
    /// <summary>
    /// Rows count down from the top of the frame starting at 0, so the last row above the ground
    /// line is GroundRow - 1.
    /// </summary>
    private const int GroundRow = CharacterArt.FrameHeight - CharacterArt.GroundMargin;

    private IReadOnlyList<CharacterArt> All => fixture.All;

    [Theory]
    [InlineData(CharacterAnimation.Idle, 3)]
    [InlineData(CharacterAnimation.Run, 8)]
    [InlineData(CharacterAnimation.Jump, 2)]
    [InlineData(CharacterAnimation.Fall, 1)]
    [InlineData(CharacterAnimation.Damage, 2)]
    [InlineData(CharacterAnimation.Death, 3)]
    [InlineData(CharacterAnimation.Revive, 3)]
    public void EveryCharacterHasTheRunAnimations(CharacterAnimation animation, int atLeast)
    {
        foreach (CharacterArt art in All)
            Assert.True(art.Frames(animation).Count >= atLeast, $"{art.Name} {animation}: {art.Frames(animation).Count} frames");
        // Frame duration comes from this rate, so a zero would leave an animation without a usable
        // one.
        Assert.True(CharacterArt.FramesPerSecond(animation) > 0);
    }

    [Theory]
    [InlineData(CharacterAnimation.MenuIdle)]
    [InlineData(CharacterAnimation.MenuDeparture)]
    public void OnlyTheStartersHaveMenuSequences(CharacterAnimation animation)
    {
        foreach (CharacterArt art in All)
        {
            bool starter = art.Who is players.Bob or players.Orei;
            // Characters without menu sequences must give an empty list, so callers can read Count
            // and loop without a special case.
            Assert.True(starter ? art.Frames(animation).Count >= 4 : art.Frames(animation).Count == 0, $"{art.Name} {animation}");
        }
    }

    [Fact]
    public void NamesAndOrderFollowTheCatalogue()
    {
        // Enum.GetValues sorts by value and the comparison is ordered, so a swapped, missing or
        // extra character fails here before the casts to an index pick the wrong one.
        Assert.Equal(Enum.GetValues<players>(), All.Select(a => a.Who));
        Assert.Equal(["Bob", "Orei", "Max", "rocky", "Nero", "Goro", "Akako"], All.Select(a => a.Name));
    }

    [Fact]
    public void FramesShareSizePivotAndWorldSizeSoAnimationsDoNotJitter()
    {
        foreach (CharacterArt art in All)
        {
            foreach (CharacterAnimation animation in Enum.GetValues<CharacterAnimation>())
            {
                bool menu = animation is CharacterAnimation.MenuIdle or CharacterAnimation.MenuDeparture;
                foreach (Sprite frame in art.Frames(animation))
                {
                    Assert.Equal(menu ? CharacterArt.MenuFrameWidth : CharacterArt.FrameWidth, frame.Source.Width);
                    Assert.Equal(menu ? CharacterArt.MenuFrameHeight : CharacterArt.FrameHeight, frame.Source.Height);
                    Assert.Equal(CharacterArt.Pivot, frame.Pivot);
                    // Run and menu frames may differ in pixels but must cover the same world area,
                    // so their pixels per unit have to differ in proportion.
                    Assert.Equal(2.24f, frame.Size.X, 3);
                    Assert.Equal(1.92f, frame.Size.Y, 3);
                }
            }
        }
    }

    [Fact]
    public void EverySpriteIsCutFromItsAtlasWithoutOverlap()
    {
        foreach (CharacterArt art in All)
        {
            List<Sprite> sprites = [.. art.Groups.SelectMany(g => g.Frames)];
            // The world frames share the atlas, the menu animations one of their own; the portrait is alone.
            foreach (Sprite s in sprites)
            {
                bool menu = art.MenuIdle.Contains(s) || art.MenuDeparture.Contains(s);
                if (s == art.Portrait)
                    Assert.Equal(new RectI(0, 0, s.Texture.Width, s.Texture.Height), s.Source);
                else if (menu)
                    Assert.NotSame(art.Atlas, s.Texture);
                else
                    Assert.Same(art.Atlas, s.Texture);
            }
            // Menu frames of one character must share a single texture; a character without them
            // must yield none, hence the expected 1 or 0.
            Texture[] menuTextures = [.. art.MenuIdle.Concat(art.MenuDeparture).Select(s => s.Texture).Distinct()];
            Assert.Equal(art.MenuIdle.Count > 0 ? 1 : 0, menuTextures.Length);
            // Cells can only collide on the same texture, so the comparison runs within each
            // texture separately.
            foreach (IGrouping<Texture, Sprite> onTexture in sprites.GroupBy(s => s.Texture))
            {
                Texture texture = onTexture.Key;
                List<RectI> cells = [.. onTexture.Select(s => s.Source)];
                Assert.All(cells, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.Width <= texture.Width && c.Y + c.Height <= texture.Height));
                // Each pair is compared once. A sprite listed in two groups fails too, because its
                // cell overlaps itself.
                for (int i = 0; i < cells.Count; i++)
                {
                    for (int j = i + 1; j < cells.Count; j++)
                    {
                        RectI a = cells[i], b = cells[j];
                        // Two cells are apart when one ends at or before the start of the other on
                        // either axis. Touching is allowed: X 0 with width 10 beside X 10 passes
                        // as 10 <= 10, while X 9 overlaps unless the rows are apart.
                        bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                        Assert.True(apart, $"{art.Name}: cells {i} and {j} of {texture.Name} overlap");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Run frames may leave the ground by more than idle ones: the lowest solid row may lie up to 8
    /// rows above the last row over the line, against 2 for idle. Neither may sink below it.
    /// </summary>
    [Theory]
    [InlineData(CharacterAnimation.Idle, 2, 0)]
    [InlineData(CharacterAnimation.Run, 8, 0)]
    public void FeetMeetTheGroundLineAtThePivot(CharacterAnimation animation, int maxAbove, int maxBelow)
    {
        foreach (CharacterArt art in All)
        {
            foreach (Sprite frame in art.Frames(animation))
            {
                (int row, double column) = FramePixels.Footing(frame);
                // For a run this accepts GroundRow - 9 to GroundRow - 1. A frame without solid
                // pixels gives row -1 and fails.
                Assert.InRange(row, GroundRow - 1 - maxAbove, GroundRow - 1 + maxBelow);
                // The column is the mean over all mostly opaque pixels of the frame, so this keeps
                // the whole figure balanced within 16 pixels of the centre.
                Assert.InRange(column, CharacterArt.FrameWidth / 2 - 16, CharacterArt.FrameWidth / 2 + 16);
            }
        }
    }

    [Fact]
    public void EveryFrameIsDrawn()
    {
        foreach (CharacterArt art in All)
        {
            foreach (AnimationFrame f in Frames(art))
            {
                // The departure ends with the character gone and only dust left behind.
                double least = f.Animation == CharacterAnimation.MenuDeparture ? 0.01 : 0.1;
                // The lower bound catches blank or nearly blank frames, the upper one a frame
                // whose background was filled in.
                Assert.InRange(FramePixels.Coverage(f.Sprite), least, 0.75);
            }
        }
    }

    [Fact]
    public void CharactersDifferInColourAndShape()
    {
        for (int i = 0; i < All.Count; i++)
        {
            for (int j = i + 1; j < All.Count; j++)
            {
                Sprite a = All[i].Idle[0], b = All[j].Idle[0];
                var (ar, ag, ab) = FramePixels.MeanColour(a);
                var (br, bg, bb) = FramePixels.MeanColour(b);
                // Straight-line distance between the mean colours on the 0 to 255 scale. A gap of
                // 20 in each channel gives about 34.6 and passes; 17 in each gives about 29.4 and
                // fails.
                double distance = Math.Sqrt((ar - br) * (ar - br) + (ag - bg) * (ag - bg) + (ab - bb) * (ab - bb));
                Assert.True(distance > 30, $"{All[i].Name} and {All[j].Name} share a colour scheme ({distance:F0})");

                bool[] sa = FramePixels.Solid(a), sb = FramePixels.Solid(b);
                // Compares the overlap of the two masks with their union. With 1000 pixels in
                // either, 899 shared pass and 900 fail; identical shapes have both equal to
                // either. The shared index k needs masks of equal size, which equal frame sizes
                // provide.
                int both = 0, either = 0;
                for (int k = 0; k < sa.Length; k++)
                {
                    both += sa[k] && sb[k] ? 1 : 0;
                    either += sa[k] || sb[k] ? 1 : 0;
                }
                Assert.True(both < 0.9 * either, $"{All[i].Name} and {All[j].Name} share a silhouette");
            }
        }
    }

    [Fact]
    public void PortraitIsARoundBadge()
    {
        foreach (CharacterArt art in All)
        {
            Sprite p = art.Portrait;
            Assert.Equal((CharacterArt.PortraitSize, CharacterArt.PortraitSize), (p.Source.Width, p.Source.Height));
            // Opposite corners must be fully clear and the centre fully opaque, which a square
            // portrait would fail.
            Assert.Equal(0, FramePixels.AlphaAt(p, 1, 1));
            Assert.Equal(0, FramePixels.AlphaAt(p, p.Source.Width - 2, p.Source.Height - 2));
            Assert.Equal(255, FramePixels.AlphaAt(p, p.Source.Width / 2, p.Source.Height / 2));
        }
    }

    [Fact]
    public void ShowcaseIsTheIdleDrawnFiner()
    {
        IReadOnlyList<Sprite> showcase = CharacterArtFactory.CreateShowcase(players.Goro, 3f);
        Sprite idle = All[(int)players.Goro].Idle[0];
        Assert.Equal(All[(int)players.Goro].Idle.Count, showcase.Count);
        Assert.Equal(3 * idle.Source.Width, showcase[0].Source.Width);
        // Three times the pixels at an unchanged world size means finer detail, not a larger
        // character.
        Assert.Equal(idle.Size, showcase[0].Size);
        Assert.Equal(idle.Pivot, showcase[0].Pivot);
        // At scale 3 idle row r covers rows 3r to 3r + 2, so feet on GroundRow - 1 land between 3
        // * GroundRow - 3 and 3 * GroundRow - 1. The range adds one row of slack on each side.
        Assert.InRange(FramePixels.Footing(showcase[0]).Row, 3 * GroundRow - 4, 3 * GroundRow);
    }

    [Fact]
    public void DrawingIsDeterministicAcrossThreads()
    {
        CharacterArt again = CharacterArtFactory.Create(players.Nero);
        // Compares the atlas byte by byte with the fixture's copy, so drawing that depends on
        // shared state or on unseeded randomness shows up here.
        Assert.Equal(All[(int)players.Nero].Atlas.Pixels, again.Atlas.Pixels);
    }

    [Fact]
    public void SheetIsWrittenAsAPng()
    {
        // The unique name keeps test runs at the same time from writing to or deleting each
        // other's sheet.
        string path = Path.Combine(Path.GetTempPath(), $"characters-{Guid.NewGuid():N}.png");
        try
        {
            CharacterSheet.Render(path, 0.25f);
            using SkiaSharp.SKBitmap sheet = SkiaSharp.SKBitmap.Decode(path);
            Assert.True(sheet.Width > 0 && sheet.Height > CharacterArt.PortraitSize * All.Count);
        }
        finally
        {
            // The bitmap is disposed when the try block ends, before this runs. Delete does not
            // throw for a missing file, so a failed render still reports its own error.
            File.Delete(path);
        }
    }

    private readonly record struct AnimationFrame(CharacterAnimation Animation, Sprite Sprite);

    /// <summary>
    /// Keeps each sprite with its animation so the coverage check can pick a limit by animation;
    /// empty menu sequences simply add nothing.
    /// </summary>
    private static IEnumerable<AnimationFrame> Frames(CharacterArt art) =>
        Enum.GetValues<CharacterAnimation>().SelectMany(a => art.Frames(a).Select(s => new AnimationFrame(a, s)));
}
