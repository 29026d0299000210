using System.Numerics;
using DisasterDash.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// The engine's 2D physics world over Aether, stepped at the fixed rate: bodies, colliders, layer-pair
/// ignores, contact and trigger reports (delivered after each step), ray casts and circle overlaps.
/// World units, y up, gravity (0, -9.81) unless set. Contacts and trigger overlaps need a dynamic body
/// on at least one side; queries see the world as of the last step (see <see cref="SyncTransforms"/>).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly World _world;
    private readonly List<ConstantForce2D> _constantForces = [];
    private readonly LayerCollisionMatrix _layers = new();
    private readonly ContactTracker _contacts = new();
    private readonly PhysicsQueries _queries;
    private readonly TriggerOverlaps _triggers;
    private readonly QueryReportFixtureDelegate _wake;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        // Discrete collision, as bodies default to in the editor the game was designed with. The
        // continuous (time of impact) pass is not needed at the game's speeds and allocates arrays on
        // every step an awake body touches ground.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        _world = new World(new DynamicPairsBroadPhase()) { Gravity = new nkast.Aether.Physics2D.Common.Vector2(0f, -9.81f) };
        _queries = new PhysicsQueries(_world);
        Attachments = new ColliderAttachments(_world, _layers);
        _triggers = new TriggerOverlaps(_world, _layers);
        _wake = static f =>
        {
            if (f.Body.BodyType == AetherBodyType.Dynamic)
                f.Body.Awake = true;
            return true;
        };
    }

    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>Whether ray casts and overlaps report triggers (they do by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray that starts inside a collider hits it at distance 0 (it does by default).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    internal ColliderAttachments Attachments { get; }

    public int BodyCount => Attachments.Bodies.Count;
    public int ColliderCount => Attachments.Colliders.Count;

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or meet again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!_layers.SetIgnore(a, b, ignore))
            return;
        foreach (Collider2D c in Attachments.Colliders)
            Attachments.Refilter(c);
    }

    public bool GetIgnoreLayerCollision(int a, int b) => _layers.IsIgnored(a, b);

    /// <summary>The first collider along the ray within <paramref name="distance"/>, or a hit that is none.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers)
    {
        Attachments.FlushPending();
        return _queries.Raycast(origin, direction, distance, layerMask, QueriesHitTriggers, QueriesStartInColliders);
    }

    /// <summary>The first collider overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        Attachments.FlushPending();
        return _queries.OverlapCircle(point, radius, layerMask, QueriesHitTriggers, null);
    }

    /// <summary>Adds every collider overlapping the circle to <paramref name="results"/> (not cleared); returns how many.</summary>
    public int OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Attachments.FlushPending();
        int before = results.Count;
        _queries.OverlapCircle(point, radius, layerMask, QueriesHitTriggers, results);
        return results.Count - before;
    }

    /// <summary>Brings bodies and static colliders to where their transforms are now, before the next step does.</summary>
    public void SyncTransforms() => PrepareStep(0f);

    internal void Step(float dt)
    {
        if (dt <= 0f)
            return;
        PrepareStep(dt);
        _world.Step(dt);
        foreach (Rigidbody2D rb in Attachments.Bodies)
            BodySync.PostStep(rb);
        _contacts.Collect(_world);
        _triggers.Find(Attachments.Bodies, _contacts);
        _contacts.Finish();
        _contacts.Deliver(_engine);
    }

    private void PrepareStep(float dt)
    {
        Attachments.FlushPending();
        Vector2 gravity = Gravity;
        bool anySleeping = false;
        foreach (Rigidbody2D rb in Attachments.Bodies)
            anySleeping |= rb.Body!.BodyType == AetherBodyType.Dynamic && !rb.Body.Awake;
        foreach (Rigidbody2D rb in Attachments.Bodies)
        {
            if (BodySync.PreStep(rb, dt, gravity) && anySleeping)
                BodySync.WakeAround(rb.Body!, _world, _wake);
        }
        foreach (Collider2D c in Attachments.Colliders)
        {
            if (LayerCollisionMatrix.Clamp(c.GameObject.Layer) != c.FilterLayer && c.FilterLayer >= 0)
                Attachments.Refilter(c);
            if (c.StaticBody is not null && BodySync.PlaceStatic(c, Attachments) && anySleeping)
                BodySync.WakeAround(c.StaticBody, _world, _wake);
        }
        if (dt > 0f)
        {
            foreach (ConstantForce2D cf in _constantForces)
                cf.Apply();
        }
    }

    /// <summary>Drops every contact of <paramref name="collider"/> without reporting it: it starts again as a new collider.</summary>
    internal void ForgetContacts(Collider2D collider) => _contacts.Forget(collider);

    internal void Register(ConstantForce2D cf) => _constantForces.Add(cf);

    internal void Unregister(ConstantForce2D cf) => _constantForces.Remove(cf);
}
