/*
 * Checks the sprite renderer at two levels: the bounds and size it reports, and the quads it
 * writes when BuildGeometry is called with a recorder. Make puts a renderer holding a generated
 * sprite on a new object, and the tests then change its transform, draw mode or material. Expected
 * numbers come from pixels divided by pixels per unit, then scaled. The last test goes through the
 * engine instead, to see what a template's copy shares and what enters the draw list.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tests.Rendering;

public class SpriteRendererTests
{
    /// <summary>
    /// The sprite is set before init runs, so a test's own settings are applied on top of it.
    /// </summary>
    private static (Engine, SpriteRenderer) Make(Sprite sprite, Action<SpriteRenderer>? init = null)
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var go = new GameObject(engine, "s");
        SpriteRenderer r = go.AddComponent<SpriteRenderer>(x =>
        {
            x.Sprite = sprite;
            init?.Invoke(x);
        });
        return (engine, r);
    }

    /// <summary>
    /// The sprite is 200 × 50 px at 100 px a unit, so 2 × 0.5 units unscaled. In the second row,
    /// scale 2 makes it 4 wide, and a centred pivot at x = 3 puts the left edge at 3 - 2 = 1.
    /// </summary>
    [Theory]
    // pivot x, pivot y, position, scale, flipX -> bounds min x, min y, width, height
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f, 1f, false, -1f, -0.25f, 2f, 0.5f)]
    [InlineData(0.5f, 0.5f, 3f, 1f, 2f, 1f, false, 1f, 0.75f, 4f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f, false, 0f, 0f, 2f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f, true, -2f, 0f, 2f, 0.5f)] // mirrored about the pivot
    [InlineData(0.5f, 0f, 1f, 0f, -1f, 3f, false, 0f, 0f, 2f, 1.5f)] // negative scale still gives a positive box
    public void BoundsFollowPivotTransformAndFlip(float px, float py, float x, float y, float sx, float sy, bool flip,
        float minX, float minY, float w, float h)
    {
        var (_, r) = Make(TestArt.Sprite(200, 50, 100f, new Vector2(px, py)), s => s.FlipX = flip);
        // Position and scale are set after the renderer exists, so the bounds must reflect the
        // transform as it stands when they are read.
        r.Transform.LocalPosition = new Vector2(x, y);
        r.Transform.LocalScale = new Vector2(sx, sy);

        RectF b = r.Bounds;

        Assert.Equal(minX, b.X, 4);
        Assert.Equal(minY, b.Y, 4);
        Assert.Equal(w, b.Width, 4);
        Assert.Equal(h, b.Height, 4);
    }

    [Fact]
    public void SizeIsTheSpritesUnlessSlicedOrTiled()
    {
        var (_, r) = Make(TestArt.Sprite(128, 256, 128f));
        // In the starting draw mode this value is kept but not reported: Size still reads 128/128
        // × 256/128. It shows once the mode is Sliced, without being set again.
        r.Size = new Vector2(5f, 5f);
        Assert.Equal(new Vector2(1f, 2f), r.Size);

        r.DrawMode = SpriteDrawMode.Sliced;
        Assert.Equal(new Vector2(5f, 5f), r.Size);
        Assert.Equal(5f, r.Bounds.Width, 4);
    }

    [Fact]
    public void MainTextureOverrideSwapsTheDrawnTextureButKeepsCoordinates()
    {
        var (_, r) = Make(TestArt.Sprite(64, 32, 32f));
        // Twice the sprite's texture in both directions. The vertices can still match, because
        // texture coordinates are fractions of the texture and not pixels.
        Texture arabic = TestArt.Texture(128, 64, "arabic");
        var before = new GeometryRecorder();
        r.BuildGeometry(before);

        r.Material.SetTexture("_MainTex", arabic);
        var after = new GeometryRecorder();
        r.BuildGeometry(after);

        Assert.Same(r.Sprite!.Texture, before.Quads[0].Texture);
        Assert.Same(arabic, after.Quads[0].Texture);
        Assert.Same(arabic, r.Material.GetTexture("_MainTex"));
        Assert.Equal(before.Quads[0].Vertices, after.Quads[0].Vertices);
    }

    [Fact]
    public void SlicedKeepsCornersAtTheirSizeAndFillsTheArea()
    {
        // 30 px sprite at 10 px a unit with 10 px borders: corners are 1 unit whatever the drawn size.
        var (_, r) = Make(TestArt.Sprite(30, 30, 10f, new Vector2(0f, 0f), new SpriteBorder(10, 10, 10, 10)), s =>
        {
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = new Vector2(9f, 4f);
        });
        var rec = new GeometryRecorder();

        r.BuildGeometry(rec);

        // Three columns by three rows. With 1-unit corners in a 9 × 4 area, the middle patch
        // stretches to 7 × 2, and the nine areas add up to 36.
        Assert.Equal(9, rec.Quads.Count);
        Assert.Equal(36f, rec.Area(), 3);
        GeometryVertex[] corner = rec.Quads[0].Vertices; // bottom-left patch
        Assert.Equal(new Vector2(0f, 0f), corner[0].Position);
        Assert.Equal(new Vector2(1f, 1f), corner[2].Position);
        Assert.Equal(new Vector2(0f, 1f), corner[0].Uv); // bottom-left of the texture
        // The 10 px border is a third of the 30 px texture, while in space it is 10 / 10 = 1 unit.
        // Vertex 0 is the patch's bottom-left and vertex 2 the corner opposite.
        Assert.Equal(1f / 3f, corner[2].Uv.X, 4);
        GeometryVertex[] top = rec.Quads[8].Vertices; // top-right patch
        // The far corner patch starts one unit in from the 9 × 4 edge, at (8, 3).
        Assert.Equal(new Vector2(8f, 3f), top[0].Position);
        Assert.Equal(new Vector2(9f, 4f), top[2].Position);
    }

    [Fact]
    public void TiledRepeatsAndCutsTheLastTile()
    {
        var (_, r) = Make(TestArt.Sprite(100, 100, 100f, new Vector2(0f, 0f)), s =>
        {
            s.DrawMode = SpriteDrawMode.Tiled;
            s.Size = new Vector2(2.5f, 1f);
        });
        var rec = new GeometryRecorder();

        r.BuildGeometry(rec);

        // One tile is 1 unit wide, so 2.5 units take two whole tiles and a half one from x = 2 to
        // 2.5. Vertex 1 is that tile's bottom-right, where the texture is cut at u = 0.5.
        Assert.Equal(3, rec.Quads.Count);
        Assert.Equal(2.5f, rec.Area(), 4);
        GeometryVertex[] last = rec.Quads[2].Vertices;
        Assert.Equal(2.5f, last[1].Position.X, 4);
        Assert.Equal(0.5f, last[1].Uv.X, 4); // half the picture
    }

    [Fact]
    public void CopiesGetTheirOwnMaterialAndJoinTheDrawList()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        GameObject template = GameObject.CreateTemplate(engine, "t");
        SpriteRenderer original = template.AddComponent<SpriteRenderer>(s => s.Sprite = TestArt.Sprite(10, 10));
        original.Material.MainTexture = TestArt.Texture(4, 4, "a");
        Assert.Equal(0, engine.Rendering.RendererCount); // templates are never drawn

        SpriteRenderer copy = engine.Instantiate(template).GetComponent<SpriteRenderer>()!;
        // If the copy shared the template's material, this would rename the original's texture to
        // "b" as well.
        copy.Material.MainTexture = TestArt.Texture(4, 4, "b");

        Assert.Equal("a", original.Material.MainTexture!.Name);
        // One and not two: the copy has registered, and the template still has not.
        Assert.Equal(1, engine.Rendering.RendererCount);
        Assert.Same(copy, engine.Rendering.GetDrawList()[0]);
    }
}
