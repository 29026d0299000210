/*
 * Tests line and mesh renderers through their points, bounds and emitted triangles. Geometry goes
 * into a GeometryRecorder, whose total area gives one number to compare with a shape's known area,
 * while single vertices are checked for position, colour or texture coordinates.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tests.Rendering;

public class LineAndMeshTests
{
    [Fact]
    public void LinePointsGrowKeepingTheOldOnesAndCheckTheirIndex()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        LineRenderer line = new GameObject(engine, "l").AddComponent<LineRenderer>();
        // Index 1 is valid before any count is set, so a new line already has at least two points.
        line.SetPosition(1, new Vector2(3f, 4f));

        line.PositionCount = 5;

        Assert.Equal(new Vector2(3f, 4f), line.GetPosition(1));
        Assert.Equal(Vector2.Zero, line.GetPosition(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(5));
        // Shrinking makes the dropped indices invalid again, for writing as well as reading.
        line.PositionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(1, Vector2.One));
    }

    /// <summary>
    /// Half the width of 0.2 pads the points on each side, so a 4 by 2 path gives 4.2 by 2.2. In
    /// local space the object's position (10, 5) is added; in world space it is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 10f, 5f)]
    public void LineBoundsFollowItsSpace(bool world, float offsetX, float offsetY)
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var go = new GameObject(engine, "l");
        go.Transform.LocalPosition = new Vector2(10f, 5f);
        LineRenderer line = go.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = world;
            l.StartWidth = l.EndWidth = 0.2f;
        });
        line.SetPositions([new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(4f, 2f)]);

        RectF b = line.Bounds;

        Assert.Equal(offsetX - 0.1f, b.X, 4);
        Assert.Equal(offsetY - 0.1f, b.Y, 4);
        Assert.Equal(4.2f, b.Width, 4);
        Assert.Equal(2.2f, b.Height, 4);
    }

    [Fact]
    public void LineStripHasItsWidthAndColoursAlongTheLength()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        LineRenderer line = new GameObject(engine, "l").AddComponent<LineRenderer>(l =>
        {
            l.StartWidth = 1f;
            l.EndWidth = 0f;
            l.StartColor = Color.White;
            l.EndColor = Color.Black;
        });
        line.SetPositions([new Vector2(0f, 0f), new Vector2(10f, 0f)]);
        var rec = new GeometryRecorder();

        line.BuildGeometry(rec);

        var (_, v, idx) = Assert.Single(rec.Meshes);
        // One segment makes two triangles, hence six indices, even though the end has no width.
        Assert.Equal(6, idx.Length);
        Assert.Equal(5f, rec.Area(), 3); // a triangle 10 long, 1 wide at its start
        // The first vertex lies half the start width to the side of the first point.
        Assert.Equal(new Vector2(0f, 0.5f), v[0].Position);
        Assert.Equal(Color.Black, v[3].Color);
    }

    [Fact]
    public void ConcavePolygonMeshCoversItsAreaWithTheSpritesCoordinates()
    {
        // An L of area 3 inside a 2×2 sprite whose pivot is its centre.
        Sprite sprite = TestArt.Sprite(200, 200, 100f);
        Vector2[] l = [new(-1f, -1f), new(1f, -1f), new(1f, 0f), new(0f, 0f), new(0f, 1f), new(-1f, 1f)];
        Mesh mesh = Mesh.FromPolygon(l, sprite);
        var engine = new Engine(1) { RethrowExceptions = true };
        var go = new GameObject(engine, "m");
        go.Transform.LocalScale = new Vector2(2f, 2f);
        MeshRenderer r = go.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.Texture = sprite.Texture;
        });
        var rec = new GeometryRecorder();

        r.BuildGeometry(rec);

        // A simple polygon with n corners splits into n - 2 triangles, here 6 - 2.
        Assert.Equal(4, mesh.TriangleCount);
        Assert.Equal(12f, rec.Area(), 3); // scaled by 2 in both axes
        Assert.Equal(new Vector2(0f, 1f), mesh.Uvs[0]); // bottom-left corner of the picture
        // Corner 3 is the origin, the centre of the sprite, and so the middle of the picture.
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.Uvs[3]);
        // The bounds include the object's scale: from -1 to 1 becomes -2 to 2.
        Assert.Equal(new RectF(-2f, -2f, 4f, 4f), r.Bounds);
    }

    /// <summary>
    /// Three vertices allow indices 0 to 2, so 3 is the first one out of range; the constructor
    /// refuses it before anything is drawn.
    /// </summary>
    [Fact]
    public void MeshRejectsIndicesOutsideItsVertices() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Mesh([Vector2.Zero, Vector2.One, Vector2.UnitX], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 3]));
}
