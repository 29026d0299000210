/*
 * Tests how Engine.Instantiate copies an object tree and how Transform combines local values into
 * world ones. The copy tests build a template, instantiate it and compare references, positions
 * and allocated bytes with the source. The transform tests set local values under a parent, then
 * read world positions or matrices, including after a change higher up that must invalidate a
 * matrix already composed. Expected matrices come from Composed, which keeps nothing between
 * calls.
 */
using System.Numerics;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tests.Core;

public class CloneAndTransformTests
{
    /// <summary>
    /// One field for each kind of reference a copy must treat differently: inside the tree, to
    /// itself, outside the tree, an array and a list of transforms.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Child;
        public Holder? Self;
        public GameObject? Outside;
        public int[] Numbers = [1, 2];
        public List<Transform> Points = [];
        public int Awakes;

        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void InstantiateCopiesTreeAndRemapsInternalReferences()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var outside = new GameObject(engine, "outside");
        GameObject template = GameObject.CreateTemplate(engine, "unit");
        GameObject pattern = template.CreateChild("MidGround", new Vector2(3, 0));
        Holder h = template.AddComponent<Holder>();
        h.Child = pattern;
        h.Self = h;
        h.Outside = outside;
        h.Points.Add(pattern.Transform);
        Assert.Equal(0, h.Awakes); // templates never wake

        // References into the template's tree must now point at their counterparts in the copy,
        // while the reference to the outside object stays as it is. The array must be a new one,
        // or a change in one copy would show in the others.
        GameObject copy = engine.Instantiate(template, new Vector2(10, 1));
        Holder c = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, c);
        Assert.Same(c, c.Self);
        Assert.Same(copy.Transform.Find("MidGround")!.GameObject, c.Child);
        Assert.Same(outside, c.Outside);
        Assert.Same(c.Child!.Transform, c.Points[0]);
        Assert.NotSame(h.Numbers, c.Numbers);
        // The count starts from the template's 0, so 1 means the copy woke exactly once.
        Assert.Equal(1, c.Awakes);
        // Root (10, 1) plus the child's offset (3, 0).
        Assert.Equal(new Vector2(13, 1), c.Child.Transform.Position);

        // A copy of a live child (the mid-piece pattern) is independent of its source.
        GameObject mid = engine.Instantiate(c.Child, copy.Transform);
        // Its parent is the copy's root at (10, 1), so this local offset puts it at (15, 1) below.
        mid.Transform.LocalPosition = new Vector2(5, 0);
        Assert.Equal(new Vector2(3, 0), c.Child.Transform.LocalPosition);
        Assert.Equal(new Vector2(15, 1), mid.Transform.Position);
    }

    private sealed class Plain : Component
    {
    }

    // Sixteen value fields (behind properties), the kind a game component is full of.
    private sealed class Numbers : Component
    {
        public float A { get; set; }
        public float B { get; set; }
        public float C { get; set; }
        public float D { get; set; }
        public float E { get; set; }
        public float F { get; set; }
        public float G { get; set; }
        public float H { get; set; }
        public int I { get; set; }
        public int J { get; set; }
        public int K { get; set; }
        public int L { get; set; }
        public bool M { get; set; }
        public bool N { get; set; }
        public Vector2 O { get; set; }
        public Vector2 P { get; set; }
    }

    /// <summary>
    /// Averages the bytes allocated on this thread by ten rounds of instantiating and destroying.
    /// Each copy is destroyed at once, so every round starts with the same live objects.
    /// </summary>
    private static long BytesPerCopy(Engine engine, GameObject template)
    {
        for (int i = 0; i < 3; i++)
            engine.DestroyImmediate(engine.Instantiate(template)); // caches and pools warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            engine.DestroyImmediate(engine.Instantiate(template));
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
    }

    [Fact]
    public void CopyingValueFieldsCostsOnlyTheirOwnBytes()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        GameObject plain = GameObject.CreateTemplate(engine, "plain");
        plain.AddComponent<Plain>();
        GameObject numbers = GameObject.CreateTemplate(engine, "numbers");
        numbers.AddComponent<Numbers>(n => (n.A, n.I, n.M, n.O) = (1.5f, 7, true, Vector2.One));

        // Subtracting the empty component's cost removes what every copy pays, such as the object
        // and its transform, and leaves what the sixteen fields add.
        long extra = BytesPerCopy(engine, numbers) - BytesPerCopy(engine, plain);

        // The fields themselves take 64 bytes of the copy; boxing each one on the way would add 16 × 24.
        Assert.InRange(extra, 0, 96);
        // Guards against a cheap copy that skips fields: a float, an int, a bool and a vector must
        // all arrive.
        Numbers copy = engine.Instantiate(numbers).GetComponent<Numbers>()!;
        Assert.Equal((1.5f, 7, true, Vector2.One), (copy.A, copy.I, copy.M, copy.O));
    }

    [Fact]
    public void WorldPositionComposesParentScaleAndRotation()
    {
        var engine = new Engine(1);
        var parent = new GameObject(engine, "p");
        parent.Transform.LocalPosition = new Vector2(10, 0);
        parent.Transform.LocalScale = new Vector2(2, 2);
        parent.Transform.LocalRotation = 90;
        GameObject child = parent.CreateChild("c", new Vector2(1, 0));
        // Scale, then rotation, then translation: (1, 0) doubles to (2, 0), turns by 90 degrees to
        // (0, 2) and moves by (10, 0) to (10, 2).
        Vector2 world = child.Transform.Position;
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(2f, world.Y, 4);

        // Setting a world position has to be turned back through the parent's rotation and scale
        // to get the local one; reading it again checks that round trip.
        child.Transform.Position = new Vector2(0, 0);
        Assert.Equal(0f, child.Transform.Position.X, 4);
        Assert.Equal(0f, child.Transform.Position.Y, 4);

        // SetParent keeps the world placement by default, so the parent's scale of 2 moves into
        // the child's own LocalScale.
        child.Transform.SetParent(null);
        Assert.Equal(0f, child.Transform.Position.X, 4);
        Assert.Equal(new Vector2(2, 2), child.Transform.LocalScale);
        // A transform under itself would make an endless parent chain.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    /// <summary>
    /// Each name must match a case in the switch below; an unmatched one would change nothing and
    /// test nothing.
    /// </summary>
    public static TheoryData<string> ChangesAbove => new() { "move root", "turn root", "scale middle", "move middle", "reparent middle", "reparent middle keeping world", "unparent middle" };

    [Theory]
    [MemberData(nameof(ChangesAbove))]
    public void A_kept_world_matrix_follows_every_change_above_it(string change)
    {
        var engine = new Engine(1);
        var root = new GameObject(engine, "root");
        var other = new GameObject(engine, "other");
        other.Transform.LocalPosition = new Vector2(-4, 7);
        other.Transform.LocalRotation = 30;
        root.Transform.LocalPosition = new Vector2(3, 1);
        GameObject middle = root.CreateChild("middle", new Vector2(1, 2));
        GameObject leaf = middle.CreateChild("leaf", new Vector2(0.5f, -1));
        leaf.Transform.LocalRotation = 15;
        // This read must come before the change. Without it no matrix would have been composed
        // yet, and a stale one could not be noticed.
        _ = leaf.Transform.LocalToWorld; // composed and kept

        switch (change)
        {
            case "move root": root.Transform.LocalPosition = new Vector2(-2, 5); break;
            case "turn root": root.Transform.LocalRotation = 45; break;
            case "scale middle": middle.Transform.LocalScale = new Vector2(2, 3); break;
            // Sets the world position, unlike the local moves above: under a root at (3, 1) the
            // local position becomes (5, 7).
            case "move middle": middle.Transform.Position = new Vector2(8, 8); break;
            case "reparent middle": middle.Transform.SetParent(other.Transform, keepWorld: false); break;
            case "reparent middle keeping world": middle.Transform.SetParent(other.Transform); break;
            case "unparent middle": middle.Transform.SetParent(null, keepWorld: false); break;
        }

        // The leaf itself was not touched, so its matrix is right only if the change reached it
        // from above. The comparison is exact, so Composed has to multiply in an order that gives
        // the same floats.
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        Assert.Equal(Vector2.Transform(Vector2.Zero, Composed(leaf.Transform)), leaf.Transform.Position);
    }

    // The world matrix composed afresh from the local values up the chain.
    private static Matrix3x2 Composed(Transform t)
    {
        // Matrix3x2 works on row vectors, so the leftmost factor applies first: scale, rotation,
        // translation, then the parent's matrix. Rotation is kept in degrees and converted to
        // radians here.
        Matrix3x2 local = Matrix3x2.CreateScale(t.LocalScale)
            * Matrix3x2.CreateRotation(t.LocalRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Composed(t.Parent);
    }
}
