/*
 * Builds the small worlds that the scenery tests share and reads their layers back. A test makes
 * an engine with its camera first, then an assigner with pictures, and steps the engine with Run
 * or one Frame at a time. The bounds helpers return what the renderers cover after scaling, in
 * world units.
 */
using System.Numerics;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.World.Scenery;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.World.Scenery;

/// <summary>A headless 1280 × 720 world with a main camera of half height 5 at the origin, and plain test pictures.</summary>
internal static class SceneryKit
{
    public const float Frame = 1f / 60f;

    public static Engine NewEngine(int seed = 3, float orthographicSize = 5f, int width = 1280, int height = 720)
    {
        // Exceptions thrown inside a step are passed on, so a failing component fails the test.
        var engine = new Engine(seed, new HeadlessHost(width, height)) { RethrowExceptions = true };
        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.OrthographicSize = orthographicSize);
        return engine;
    }

    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> units at 100 pixels a unit, pivot at its centre.</summary>
    public static Sprite Picture(float width = 2f, float height = 1f, string name = "picture")
    {
        // The casts cut off part pixels, and the buffer holds four bytes for each pixel: 2 × 1
        // units make 200 × 100 pixels and 80,000 bytes.
        int w = (int)(width * 100), h = (int)(height * 100);
        return new Sprite(new Texture(name, w, h, new byte[w * h * 4]), 100f, name);
    }

    public static Sprite[] Pictures(int count)
    {
        var sprites = new Sprite[count];
        for (int i = 0; i < count; i++)
            sprites[i] = Picture(name: $"layer{i}");
        return sprites;
    }

    /// <summary>An assigner at the origin holding one group of <paramref name="sprites"/> for every map.</summary>
    public static ParallexSpriteAssigner Assigner(Engine engine, Sprite[] sprites, bool initOnStart = false)
    {
        var group = new ParallexGroup { layers = sprites };
        GameObject layer = WorldScenerySetup.LayerTemplate(engine);
        var holder = new GameObject(engine, "Parallax");
        // The fields are set in the callback because, with initOnStart, the stack is built before
        // AddComponent returns and needs the groups and the template by then.
        return holder.AddComponent<ParallexSpriteAssigner>(a =>
        {
            a.ParallexLayers = [group, group, group, group, group, group];
            a.instance = layer;
            a.initOnStart = initOnStart;
        });
    }

    public static void Run(Engine engine, float seconds)
    {
        // Rounding keeps a quotient just below a whole number from losing a frame; 2.5 seconds
        // gives 150 steps.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            engine.Step(Frame);
    }

    public static Transform Layer(ParallexSpriteAssigner assigner, int index) => assigner.Transform.GetChild(index);

    public static RectF Bounds(Transform t) => t.GameObject.GetComponent<SpriteRenderer>()!.Bounds;

    /// <summary>
    /// The copy is the layer's first child, so it moves along with the layer.
    /// </summary>
    public static RectF CopyBounds(Transform layer) => Bounds(layer.GetChild(0));

    public static Vector2 ViewHalfSize(Engine engine)
    {
        Camera camera = engine.Rendering.MainCamera!;
        return new Vector2(camera.HalfWidth, camera.OrthographicSize);
    }
}
