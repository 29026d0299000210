/*
 * Checks the item and interface sprites against the way they are placed, tiled and stretched. The
 * tests read one library that DrawnArt has fully drawn in its constructor and that the whole test
 * collection shares, so they must not change it. Seams and single pixels are measured through
 * Pixels, while the rest is read from the sprites' own pivots, borders and outlines.
 */
using DisasterDash.Game.Art.Items;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Art;

/// <summary>Item and interface sprites that the game uses in particular ways: tiling water, hazards, nine-slices.</summary>
[Collection(DrawnArtCollection.Name)]
public sealed class ItemAndUiArtTests(DrawnArt art)
{
    [Fact]
    public void Water_tiles_left_right_and_hangs_from_its_surface()
    {
        Sprite water = art.Library.Items.Water;
        // Comparing the sprite with itself sets its last column against its first, the join that
        // appears when copies stand side by side.
        Assert.InRange(Pixels.SeamMismatch(water, water), 0, 0.03);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), water.Pivot);
        // Turns the depth from world units into a pixel row. The top row must be clear and a point
        // 20 rows below the surface mostly opaque. Both reads use texture coordinates, so they
        // rely on the sprite starting at the texture's corner.
        int surfaceRow = (int)(ItemArt.WaterSurfaceDepth * water.PixelsPerUnit);
        Assert.Equal(0, Pixels.Alpha(water.Texture, water.Source.Width / 2, 0));
        Assert.True(Pixels.Alpha(water.Texture, water.Source.Width / 2, surfaceRow + 20) > 150);
    }

    [Fact]
    public void Hazards_carry_outlines_and_stand_where_the_game_places_them()
    {
        ItemArt items = art.Library.Items;
        Assert.NotNull(items.Tnt.Outline);
        Assert.NotNull(items.Saw.Outline);
        Assert.All(items.Rocket, r => Assert.NotNull(r.Outline));
        // The crate and the trampoline stand on the ground; the saw turns about its hub.
        Assert.Equal(0f, items.Tnt.Pivot.Y);
        Assert.Equal(0f, items.Trampoline[0].Pivot.Y);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), items.Saw.Pivot);
        Assert.Equal(8, items.CoinSpin.Count);
    }

    [Fact]
    public void Sliced_sprites_leave_a_middle_to_stretch()
    {
        UiArt ui = art.Library.Ui;
        Sprite[] sliced =
        [
            ui.Panel, ui.PanelDark, ui.Popup, ui.ProgressBack, ui.ProgressFill,
            .. ui.ButtonOrange.All, .. ui.ButtonPurple.All, .. ui.ButtonGreen.All,
        ];
        foreach (Sprite s in sliced)
        {
            SpriteBorder b = s.Border;
            Assert.False(b.IsEmpty, s.Name);
            // At least one pixel must remain between opposite borders: 30 + 30 fits a width of 61
            // but fails at 60.
            Assert.True(b.Left + b.Right < s.Source.Width && b.Top + b.Bottom < s.Source.Height, s.Name);
        }
    }

    [Fact]
    public void Button_faces_match_in_size_and_every_glyph_is_drawn()
    {
        UiArt ui = art.Library.Ui;
        foreach (ButtonArt b in new[] { ui.ButtonOrange, ui.ButtonPurple, ui.ButtonGreen, ui.RoundButton })
        {
            Assert.Equal(b.Normal.Source.Width, b.Pressed.Source.Width);
            Assert.Equal(b.Normal.Source.Height, b.Disabled.Source.Height);
        }
        Sprite[] glyphs = Enum.GetValues<UiGlyph>().Select(ui.Glyph).ToArray();
        // Two glyphs that return the same sprite make the distinct count smaller than the number
        // of enum values.
        Assert.Equal(glyphs.Length, glyphs.Distinct().Count());
    }
}
