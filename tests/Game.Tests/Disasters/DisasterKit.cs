/*
 * Builds a small engine world in which the disaster tests can run without a window. The
 * constructor makes the camera, the water and bubble templates, and one root object that carries
 * ShatterPatterns, Earthquake, Flood and DisasterManager. Tests then lay ground with Piece,
 * trigger a disaster through the exposed components, advance time with Run or single engine steps,
 * and count what is left with ActiveChildren or CountNamed. Time moves only when a test steps the
 * engine.
 */
using System.Numerics;
using DisasterDash.Game.Disasters;
using DisasterDash.Game.Scenes;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Effects;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Disasters;

/// <summary>A headless world with a main camera at the origin and a disaster object built by hand with quick test values.</summary>
internal sealed class DisasterKit
{
    public const float Frame = 1f / 60f;
    public const float WaterDrop = 10f;
    public static readonly Vector2 AnchorPosition = new(0f, 0.5f);

    // A ground piece as the stream lays them: 2.56 × 3 units drawn, its collider 0.8 shorter.
    private static readonly Sprite PieceSprite = new(new Texture("mid", 256, 300, new byte[256 * 300 * 4]), 100f, "mid");

    /// <summary>
    /// Layer names are static and so shared by all kits in the process; the name is set just when
    /// the layer has none yet. ShatterPatterns is given the same name below.
    /// </summary>
    static DisasterKit()
    {
        if (LayerMask.LayerToName(Earthquake.FragmentLayer).Length == 0)
            LayerMask.SetName(Earthquake.FragmentLayer, WorldDisasterSetup.FragmentLayerName);
    }

    /// <summary>
    /// The defaults are short so that tests need few frames: a moveTime of 0.05 s is 3 frames of
    /// 1/60 s. The seed has a fixed default, so kits start from the same random state.
    /// </summary>
    public DisasterKit(int avgTimeToHit = 20, float shake = 0.1f, float moveTime = 0.05f, float activeTime = 0.05f, int seed = 11)
    {
        Engine = new Engine(seed, new HeadlessHost(1280, 720)) { RethrowExceptions = true };
        var camera = new GameObject(Engine, "Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        // The type needs its longer name here because this class's own Camera property hides the
        // short one.
        camera.AddComponent<Platform.Rendering.Camera>(c => c.OrthographicSize = 7f);
        Camera = camera.Transform;

        GameObject water = GameObject.CreateTemplate(Engine, "flood");
        water.Tag = "water";
        water.Transform.LocalPosition = new Vector2(0f, -WaterDrop);
        GameObject bubbles = GameObject.CreateTemplate(Engine, "bubbles");
        bubbles.AddComponent<BubbleEffect>(b => { b.emitTime = activeTime; b.fadeTime = 0.5f; });

        var root = new GameObject(Engine, "Disasters");
        root.CreateChild("explosion").AddComponent<ExplosionForce2D>();
        Anchor = root.CreateChild("flood anchor", AnchorPosition).Transform;
        // Sits on the same object as Earthquake, which is where the tests look it up with
        // GetComponent.
        root.AddComponent<ShatterPatterns>(s =>
        {
            s.FragmentLayerName = WorldDisasterSetup.FragmentLayerName;
            s.SortingLayerName = "particles";
            s.SortingOrder = 66;
            // The whole drawn piece breaks, not only its shorter walking collider.
            s.OutlineFromSprite = true;
        });
        Earthquake = root.AddComponent<Earthquake>(q => { q.duration = shake; q.vibe = 10; q.strength = 1; });
        Flood = root.AddComponent<Flood>(f =>
        {
            f.floodPrefab = water;
            f.bubblesPerfab = bubbles;
            f.anchor = Anchor;
            f.moveTime = moveTime;
            f.activeTime = activeTime;
        });
        Manager = root.AddComponent<DisasterManager>(m => m.avgTimeToHit = avgTimeToHit);
    }

    public Engine Engine { get; }
    public Transform Camera { get; }
    public Transform Anchor { get; }
    public Earthquake Earthquake { get; }
    public Flood Flood { get; }
    public DisasterManager Manager { get; }

    /// <summary>A ground piece tagged "ground" centred at (x, −3) with a kinematic body.</summary>
    public GameObject Piece(float x, string name = "MidGround")
    {
        var piece = new GameObject(Engine, name) { Tag = "ground" };
        piece.Transform.Position = new Vector2(x, -3f);
        piece.AddComponent<SpriteRenderer>(r => r.Sprite = PieceSprite);
        piece.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        // The collider is 2.56 by 3 - 0.8 = 2.2 units, smaller than the drawn piece, so a test can
        // tell by area which of the two outlines was broken.
        piece.AddComponent<BoxCollider2D>(b => b.Size = PieceSprite.Size - new Vector2(0f, 0.8f));
        return piece;
    }

    public GameObject Runner()
    {
        var hero = new GameObject(Engine, "hero") { Tag = "Player" };
        hero.Transform.Position = new Vector2(-5f, -1f);
        return hero;
    }

    public void Run(float seconds)
    {
        // Rounded rather than cut off, because the division can land just below a whole number:
        // 0.1 s gives 6 frames and 0.45 s gives 27. A time under half a frame runs no step.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    /// <summary>Children switched on: waters and bubbles that are gone are parked where they were, switched off.</summary>
    public static int ActiveChildren(Transform parent)
    {
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            // ActiveSelf is the child's own switch, so a switched-off parent does not lower the
            // count. Grandchildren are not looked at.
            if (parent.GetChild(i).GameObject.ActiveSelf)
                n++;
        }
        return n;
    }

    /// <summary>
    /// Matches part of the name, case-sensitively, among untagged objects, so ground pieces and the
    /// hero, which carry tags, are left out. Fragments switched off after their fall are not
    /// counted although they still exist, which is why tests can expect 0 once the fall is over.
    /// </summary>
    public int CountNamed(string fragment)
    {
        int n = 0;
        foreach (GameObject obj in Engine.Objects.FindAllWithTag("Untagged"))
        {
            if (obj.Name.Contains(fragment, StringComparison.Ordinal))
                n++;
        }
        return n;
    }
}
