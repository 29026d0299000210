/*
 * Tests the order in which renderers are drawn and which of them take part. The tests add sprite
 * renderers with a layer and an order, then flatten the engine's draw list into a string of names,
 * so one comparison covers both order and membership. The last test measures memory use while the
 * scene stays unchanged.
 */
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tests.Rendering;

public class DrawListTests
{
    private static SpriteRenderer Add(Engine engine, string name, string layer, int order) =>
        new GameObject(engine, name).AddComponent<SpriteRenderer>(r =>
        {
            r.SortingLayerName = layer;
            r.SortingOrder = order;
        });

    private static string Names(Engine engine)
    {
        var names = new List<string>();
        foreach (Renderer r in engine.Rendering.GetDrawList())
            names.Add(r.Name);
        return string.Join(" ", names);
    }

    [Fact]
    public void SortsByLayerThenOrderThenCreation()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        // The sprites are created out of drawing order, so creation order alone cannot give the
        // expected result.
        Add(engine, "fx", "particles", -5);
        Add(engine, "hero", "player", 0);
        Add(engine, "sky", "background", 10);
        Add(engine, "hill", "background", 2);
        Add(engine, "ground1", "ground", 0);
        Add(engine, "ground2", "ground", 0);
        Add(engine, "misc", "Default", 100);

        // The layer decides first: misc has order 100 but stays below ground, and fx has -5 but
        // comes last. Within background, 2 goes before 10; the two ground sprites tie and keep
        // their creation order.
        Assert.Equal("hill sky misc ground1 ground2 hero fx", Names(engine));
    }

    [Fact]
    public void OrderChangesAndEnableStateAreFollowed()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        SpriteRenderer a = Add(engine, "a", "Default", 0);
        SpriteRenderer b = Add(engine, "b", "Default", 1);
        SpriteRenderer c = Add(engine, "c", "Default", 2);
        Assert.Equal("a b c", Names(engine));

        // Order 5 moves this one behind c, whose order is 2.
        a.SortingOrder = 5;
        b.Enabled = false;
        Assert.Equal("c a", Names(engine));

        b.Enabled = true;
        c.GameObject.SetActive(false);
        engine.Destroy(a.GameObject);
        // The list is read only after a step has followed Destroy.
        engine.Step(1 / 60f);

        Assert.Equal("b", Names(engine));
        // The inactive object's renderer is not counted either, so only b remains.
        Assert.Equal(1, engine.Rendering.RendererCount);
    }

    [Fact]
    public void UnknownLayerDrawsAsDefaultWithOneWarning()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        using LogCapture log = Log.Capture();

        SpriteRenderer r = Add(engine, "x", "nosuchlayer", 0);
        // A second renderer with the same unknown name must not add another warning.
        Add(engine, "y", "nosuchlayer", 0);

        Assert.Equal(engine.Rendering.SortingLayers.OrderOf("Default"), r.SortingLayerOrder);
        Assert.Single(log.Lines, l => l.Message.Contains("nosuchlayer"));
    }

    [Fact]
    public void SortingASteadySceneAllocatesNothing()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        // Two layers and only seven orders give many ties among the 200 sprites, so the tie-break
        // is exercised too.
        for (int i = 0; i < 200; i++)
            Add(engine, "r" + i, i % 2 == 0 ? "ground" : "items", i % 7);
        for (int i = 0; i < 5; i++) // warm-up: first frames set up lazily
        {
            engine.Step(1 / 60f);
            engine.Rendering.GetDrawList();
        }

        // The counter is cumulative and covers this thread only, so the difference isolates the
        // loop below. A single allocation in Step or GetDrawList, in any of the ten rounds, fails
        // the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            engine.Step(1 / 60f);
            engine.Rendering.GetDrawList();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
