/*
 * Applies general rules to the sprites of all drawn sets: valid geometry, matching animation
 * frames, usable outlines, visible content, premultiplied colour and total memory. All() walks
 * sets, groups and frames, and Textures() reduces that walk to distinct textures for the checks on
 * whole textures. Most tests gather their findings in a list and assert once at the end that it is
 * empty, so a single run names the offenders together. The library is shared by the test
 * collection and is only read here.
 */
using System.Numerics;
using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Transitions;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Art;

/// <summary>Checks that hold for every sprite of every set, characters included.</summary>
[Collection(DrawnArtCollection.Name)]
public sealed class SpriteSanityTests(DrawnArt art)
{
    /// <summary>
    /// 256 MiB, or 268,435,456 bytes of pixel data.
    /// </summary>
    private const long BudgetBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Yields lazily and repeats a sprite that is listed in more than one group, so totals must not
    /// be summed straight from it.
    /// </summary>
    private IEnumerable<(IArtSet Set, SpriteGroup Group, Sprite Sprite)> All()
    {
        foreach (IArtSet set in art.Sets)
            foreach (SpriteGroup g in set.Groups)
                foreach (Sprite s in g.Frames)
                    yield return (set, g, s);
    }

    [Fact]
    public void Every_set_is_drawn()
    {
        // Items, UI, transitions, six maps, seven characters.
        Assert.Equal(3 + 6 + 7, art.Sets.Count);
    }

    [Fact]
    public void Every_sprite_has_a_sane_rectangle_pivot_and_scale()
    {
        List<string> problems = [];
        foreach ((_, SpriteGroup g, Sprite s) in All())
        {
            RectI r = s.Source;
            // A cell may touch the texture's edge: X + Width equal to the texture width is still
            // inside.
            if (r.Width < 1 || r.Height < 1 || r.X < 0 || r.Y < 0 || r.X + r.Width > s.Texture.Width || r.Y + r.Height > s.Texture.Height)
                problems.Add($"{g.Name}/{s.Name}: source {r} outside {s.Texture}");
            if (s.Pivot.X is < 0 or > 1 || s.Pivot.Y is < 0 or > 1)
                problems.Add($"{g.Name}/{s.Name}: pivot {s.Pivot}");
            if (string.IsNullOrWhiteSpace(s.Name))
                problems.Add($"{g.Name}: unnamed sprite");
            if (s.Size.X > 20 || s.Size.Y > 12)
                problems.Add($"{g.Name}/{s.Name}: {s.Size} units is larger than the view");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Frames_of_one_animation_share_size_and_pivot()
    {
        List<string> problems = [];
        foreach (IArtSet set in art.Sets)
        {
            foreach (SpriteGroup g in set.Groups)
            {
                // Listings of distinct sprites (layers, icons, bubbles) are not animations.
                if (g.Frames.Count < 2 || g.Frames.Select(f => f.Texture).Distinct().Count() > 1)
                    continue;
                // Groups that get here have at least two frames on one texture, so the first
                // exists and can serve as the model for the others.
                Sprite first = g.Frames[0];
                foreach (Sprite f in g.Frames)
                {
                    if (f.Source.Width != first.Source.Width || f.Source.Height != first.Source.Height || f.Pivot != first.Pivot)
                        problems.Add($"{g.Name}/{f.Name}");
                }
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Collider_outlines_lie_inside_the_sprite_and_run_counter_clockwise()
    {
        List<string> problems = [];
        int outlined = 0;
        foreach ((_, SpriteGroup g, Sprite s) in All())
        {
            // Sprites without an outline are skipped; having none is not an error.
            if (s.Outline is not Vector2[] outline)
                continue;
            outlined++;
            RectF b = s.LocalBounds;
            float area = 0;
            for (int i = 0; i < outline.Length; i++)
            {
                // The modulo joins the last point back to the first, closing the polygon.
                Vector2 p = outline[i], q = outline[(i + 1) % outline.Length];
                // Sums twice the signed area, positive for counter-clockwise order with Y up. The
                // square (0,0), (1,0), (1,1), (0,1) gives 0 + 1 + 1 + 0 = 2, so area 1; reversed
                // it gives -2.
                area += p.X * q.Y - q.X * p.Y;
                if (p.X < b.X - 1e-3f || p.X > b.XMax + 1e-3f || p.Y < b.Y - 1e-3f || p.Y > b.YMax + 1e-3f)
                    problems.Add($"{g.Name}/{s.Name}: {p} outside {b}");
            }
            // Zero area is rejected too, since points on one line enclose nothing.
            if (outline.Length < 3 || area <= 0)
                problems.Add($"{g.Name}/{s.Name}: {outline.Length} points, area {area / 2}");
        }
        Assert.Empty(problems);
        // Without this the test would pass when no sprite had an outline, as the loop would then
        // check nothing.
        Assert.True(outlined >= 3, "the hazards carry outlines");
    }

    [Fact]
    public void Every_sprite_shows_something_except_the_cleared_end_of_an_uncover()
    {
        // Compares by reference, so only these very frames are excused and not another sprite that
        // happens to compare equal.
        HashSet<Sprite> cleared = new(ReferenceEqualityComparer.Instance);
        foreach (TransitionOverlay o in art.Library.Transitions.Overlays)
            cleared.Add(o.Uncover[^1]);
        List<string> blank = [];
        foreach ((_, SpriteGroup g, Sprite s) in All())
        {
            if (!cleared.Contains(s) && !AnyOpaque(s))
                blank.Add($"{g.Name}/{s.Name}");
        }
        Assert.Empty(blank);
    }

    [Fact]
    public void Textures_are_premultiplied()
    {
        List<string> problems = [];
        foreach (Texture t in Textures())
        {
            byte[] p = t.Pixels;
            for (int i = 0; i < p.Length; i += 4)
            {
                byte a = p[i + 3];
                // Premultiplied colour is already scaled by alpha, so no channel can exceed it:
                // with alpha 128, a red of 128 is the maximum and 200 is wrong.
                if (p[i] > a || p[i + 1] > a || p[i + 2] > a)
                {
                    problems.Add($"{t}: pixel {i / 4} = ({p[i]}, {p[i + 1]}, {p[i + 2]}, {a})");
                    // One bad pixel per texture is enough; listing them all could flood the
                    // report.
                    break;
                }
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void All_textures_fit_the_memory_budget()
    {
        long bytes = ArtLibrary.TextureBytes(art.Sets);
        long sum = Textures().Sum(t => t.Pixels.LongLength);
        // The library's own total must count a texture shared by many sprites once, as the sum
        // over distinct textures does.
        Assert.Equal(sum, bytes);
        // InRange includes both ends, so the - 1 keeps the total strictly below the budget, and
        // the lower bound of 1 rejects an empty result.
        Assert.InRange(bytes, 1, BudgetBytes - 1);
    }

    /// <summary>
    /// The reference comparer works on object, which makes Distinct return objects; the cast
    /// restores the type.
    /// </summary>
    private IEnumerable<Texture> Textures() =>
        All().Select(x => x.Sprite.Texture).Distinct(ReferenceEqualityComparer.Instance).Cast<Texture>();

    /// <summary>
    /// Looks only inside the sprite's own cell, so neighbours on a shared atlas cannot hide a blank
    /// frame. Any alpha above 0 counts, and the search stops at the first such pixel.
    /// </summary>
    private static bool AnyOpaque(Sprite s)
    {
        for (int y = s.Source.Y; y < s.Source.Y + s.Source.Height; y++)
        {
            for (int x = s.Source.X; x < s.Source.X + s.Source.Width; x++)
            {
                if (Pixels.Alpha(s.Texture, x, y) > 0)
                    return true;
            }
        }
        return false;
    }
}
