/*
 * Provides the shared scene builders and stepping helpers for the physics tests. A test creates an
 * engine, adds boxes, then advances time by seconds at the frame length or by an exact number of
 * fixed steps. Use the fixed steps where an expected value depends on how many physics steps ran.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Timing;

namespace DisasterDash.Platform.Tests.Physics;

/// <summary>Small builders for physics scenes stepped headless.</summary>
internal static class PhysicsKit
{
    public const float Frame = 1f / 60f;

    public static Engine NewEngine(int seed = 1) => new(seed) { RethrowExceptions = true };

    public static void Run(this Engine engine, float seconds)
    {
        // Rounding keeps a quotient just under a whole number from losing a frame; 0.1 s gives 6
        // frames.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            engine.Step(Frame);
    }

    /// <summary>Exactly <paramref name="count"/> physics steps, one a frame.</summary>
    public static void Steps(this Engine engine, int count)
    {
        for (int i = 0; i < count; i++)
            engine.Step(GameTime.FixedStep);
    }

    /// <summary>A box collider object, with a body when <paramref name="type"/> is given.</summary>
    public static GameObject Box(Engine engine, string name, Vector2 position, Vector2 size,
        RigidbodyType2D? type = null, Transform? parent = null, string tag = "Untagged", int layer = 0, bool trigger = false)
    {
        var obj = new GameObject(engine, name) { Tag = tag, Layer = layer };
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorld: false);
        // Position is assigned after the parent, so that parenting cannot change the place asked
        // for.
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });
        if (type is { } t)
            obj.AddComponent<Rigidbody2D>(rb => rb.BodyType = t);
        return obj;
    }

    /// <summary>
    /// The result is null at run time when the object has no Rigidbody2D, despite the non-nullable
    /// return type.
    /// </summary>
    public static Rigidbody2D Body(this GameObject obj) => obj.GetComponent<Rigidbody2D>()!;
}
