using System.Numerics;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tests.Core;

public class CloneAndTransformTests
{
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

        GameObject copy = engine.Instantiate(template, new Vector2(10, 1));
        Holder c = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, c);
        Assert.Same(c, c.Self);
        Assert.Same(copy.Transform.Find("MidGround")!.GameObject, c.Child);
        Assert.Same(outside, c.Outside);
        Assert.Same(c.Child!.Transform, c.Points[0]);
        Assert.NotSame(h.Numbers, c.Numbers);
        Assert.Equal(1, c.Awakes);
        Assert.Equal(new Vector2(13, 1), c.Child.Transform.Position);

        // A copy of a live child (the mid-piece pattern) is independent of its source.
        GameObject mid = engine.Instantiate(c.Child, copy.Transform);
        mid.Transform.LocalPosition = new Vector2(5, 0);
        Assert.Equal(new Vector2(3, 0), c.Child.Transform.LocalPosition);
        Assert.Equal(new Vector2(15, 1), mid.Transform.Position);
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
        Vector2 world = child.Transform.Position;
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(2f, world.Y, 4);

        child.Transform.Position = new Vector2(0, 0);
        Assert.Equal(0f, child.Transform.Position.X, 4);
        Assert.Equal(0f, child.Transform.Position.Y, 4);

        child.Transform.SetParent(null);
        Assert.Equal(0f, child.Transform.Position.X, 4);
        Assert.Equal(new Vector2(2, 2), child.Transform.LocalScale);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }
}
