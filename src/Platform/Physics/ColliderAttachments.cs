using System.Numerics;
using DisasterDash.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// Which body each collider belongs to. A collider joins the nearest enabled body on its object or an
/// ancestor as it is enabled; a body that appears takes over the colliders below it; colliders left
/// without a body, or moved to another parent, are sorted out at the next step or query. Bodies and
/// colliders of an object switched off are kept, out of the simulation, and come back as they were, so
/// a parked copy taken again builds nothing; those of a scene made anew in place are kept the same way,
/// and come back with their settings as built.
/// </summary>
internal sealed class ColliderAttachments(World aether, LayerCollisionMatrix layers)
{
    private readonly List<Collider2D> _pending = [];
    private readonly List<GameObject> _reparented = [];
    private readonly List<Collider2D> _found = [];
    private readonly FixtureBuilder _builder = new();
    private int _nextColliderId;

    public List<Rigidbody2D> Bodies { get; } = [];
    public List<Collider2D> Colliders { get; } = [];

    public void Register(Collider2D c)
    {
        if (c.Id == 0)
            c.Id = ++_nextColliderId;
        c.Registered = true;
        Colliders.Add(c);
        Attach(c, FindBody(c));
    }

    public void Unregister(Collider2D c)
    {
        Detach(c);
        c.Registered = false;
        Colliders.Remove(c);
        _pending.Remove(c);
    }

    public void Register(Rigidbody2D rb)
    {
        rb.CreateBody(aether);
        Bodies.Add(rb);
        AdoptCollidersBelow(rb);
    }

    /// <summary>The object of <paramref name="rb"/> was switched off: the body leaves the simulation but is kept.</summary>
    public void Suspend(Rigidbody2D rb)
    {
        rb.Dormant = true;
        rb.Body!.Enabled = false;
        Bodies.Remove(rb);
    }

    /// <summary>A kept body comes back where its transform is now, with its colliders.</summary>
    public void Resume(Rigidbody2D rb)
    {
        rb.Dormant = false;
        Bodies.Add(rb);
        if (rb.Remade)
            rb.TakeUpAsBuilt();
        rb.Body!.Enabled = rb.Simulated;
        rb.Sync = default;
        BodySync.Teleport(rb);
        AdoptCollidersBelow(rb);
    }

    private void AdoptCollidersBelow(Rigidbody2D rb)
    {
        // Colliders below it may have been static or on a body further up until now.
        _found.Clear();
        rb.GameObject.GetComponentsInChildren(_found);
        foreach (Collider2D c in _found)
        {
            if (c.Registered && FindBody(c) is { } nearest && nearest != c.Attached)
            {
                Detach(c);
                Attach(c, nearest);
            }
        }
    }

    /// <summary>The body goes; its colliders find their new body (or turn static) at the next step or query.</summary>
    public void Unregister(Rigidbody2D rb)
    {
        foreach (Collider2D c in rb.Colliders)
        {
            c.Fixtures.Clear();
            c.Attached = null;
            c.FilterLayer = -1;
            if (c.Registered)
                _pending.Add(c);
        }
        aether.Remove(rb.Body!);
        Bodies.Remove(rb);
        rb.ForgetBody();
        rb.Dormant = false;
        rb.Remade = false;
    }

    /// <summary>
    /// <paramref name="c"/> was switched off: a static collider, or one whose body goes off with it,
    /// stays built out of the simulation; any other leaves its body.
    /// </summary>
    public void Suspend(Collider2D c)
    {
        bool keep = c.StaticBody is not null || c.Attached is { } rb && !rb.GameObject.ActiveInHierarchy;
        if (!keep)
        {
            Unregister(c);
            return;
        }
        if (c.StaticBody is { } own)
            own.Enabled = false;
        c.Registered = false;
        c.Dormant = true;
        Colliders.Remove(c);
        _pending.Remove(c);
    }

    /// <summary>A kept collider comes back; where it now belongs, and its shape, are checked at the next step or query.</summary>
    public void Resume(Collider2D c)
    {
        c.Dormant = false;
        c.Registered = true;
        Colliders.Add(c);
        if (c.Remade)
            TakeUpAsBuilt(c);
        if (c.StaticBody is { } own)
        {
            own.Enabled = true;
            Matrix3x2 pose = c.Transform.LocalToWorld;
            AetherMath.Decompose(pose, out Vector2 position, out float angle);
            own.SetTransform(position.ToAether(), angle);
            c.LastWorld = pose;
            Matrix3x2 shape = AetherMath.RelativeTo(pose, position, angle);
            if (c.ShapeStale || BodySync.ShapeMoved(shape, c.ShapeMatrix))
                Rebuild(c, own, shape);
        }
        _pending.Add(c);
    }

    // A collider kept across its scene made anew: its fixtures take its settings as built again; they
    // are built again only when the last run changed its outline.
    private void TakeUpAsBuilt(Collider2D c)
    {
        c.Remade = false;
        foreach (Fixture f in c.Fixtures)
        {
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
        }
        Refilter(c);
        c.Attached?.UpdateMass();
    }

    /// <summary>A kept collider is destroyed: what was built for it goes.</summary>
    public void Forget(Collider2D c)
    {
        Detach(c);
        c.Dormant = false;
        c.Remade = false;
    }

    /// <summary>An object got a new parent: its colliders may now belong to another body.</summary>
    public void OnHierarchyChanged(GameObject obj)
    {
        if (Colliders.Count > 0)
            _reparented.Add(obj);
    }

    public void RebuildShape(Collider2D c)
    {
        Body? body = c.Attached?.Body ?? c.StaticBody;
        if (body is null)
            return;
        Rebuild(c, body, AetherMath.RelativeTo(c.Transform.LocalToWorld, body.Position.ToNumerics(), body.Rotation));
    }

    public void Rebuild(Collider2D c, Body body, in Matrix3x2 shape)
    {
        foreach (Fixture f in c.Fixtures)
            body.Remove(f);
        c.Fixtures.Clear();
        int layer = LayerCollisionMatrix.Clamp(c.GameObject.Layer);
        _builder.Build(c, body, shape, layer, layers.MaskOf(layer));
        c.Attached?.UpdateMass();
    }

    /// <summary>Rebuilds the attached colliders whose place on the body changed (a child moved, a scale changed).</summary>
    public void RefreshShapes(Rigidbody2D rb, Vector2 position, float angle, bool everyCollider)
    {
        foreach (Collider2D c in rb.Colliders)
        {
            if (!everyCollider && c.Transform == rb.Transform)
                continue;
            Matrix3x2 shape = AetherMath.RelativeTo(c.Transform.LocalToWorld, position, angle);
            if (BodySync.ShapeMoved(shape, c.ShapeMatrix))
                Rebuild(c, rb.Body!, shape);
        }
    }

    /// <summary>Attaches colliders left without a body or moved to another parent.</summary>
    public void FlushPending()
    {
        foreach (GameObject obj in _reparented)
        {
            if (obj.IsDestroyed)
                continue;
            _found.Clear();
            obj.GetComponentsInChildren(_found);
            foreach (Collider2D c in _found)
            {
                if (c.Registered && FindBody(c) != c.Attached)
                    _pending.Add(c);
            }
        }
        _reparented.Clear();
        for (int i = 0; i < _pending.Count; i++)
        {
            Collider2D c = _pending[i];
            if (!c.Registered)
                continue;
            Rigidbody2D? rb = FindBody(c);
            if (c.IsBuilt && rb == c.Attached && !c.ShapeStale)
                continue;
            Detach(c);
            Attach(c, rb);
        }
        _pending.Clear();
    }

    private static Rigidbody2D? FindBody(Collider2D c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (Component comp in t.GameObject.ComponentList)
            {
                if (comp is Rigidbody2D { Body: not null, Dormant: false } rb)
                    return rb;
            }
        }
        return null;
    }

    private void Attach(Collider2D c, Rigidbody2D? rb)
    {
        int layer = LayerCollisionMatrix.Clamp(c.GameObject.Layer);
        Matrix3x2 pose = c.Transform.LocalToWorld;
        if (rb is not null)
        {
            if (rb.Transform.LocalToWorld != rb.Sync.LastWorld)
                BodySync.Teleport(rb);
            Body body = rb.Body!;
            _builder.Build(c, body, AetherMath.RelativeTo(pose, body.Position.ToNumerics(), body.Rotation), layer, layers.MaskOf(layer));
            c.Attached = rb;
            rb.Colliders.Add(c);
            rb.UpdateMass();
            body.Awake = true;
            return;
        }
        AetherMath.Decompose(pose, out Vector2 position, out float angle);
        Body own = aether.CreateBody(position.ToAether(), angle, AetherBodyType.Static);
        own.Tag = c;
        own.IgnoreCCD = true;
        c.StaticBody = own;
        c.LastWorld = pose;
        _builder.Build(c, own, AetherMath.RelativeTo(pose, position, angle), layer, layers.MaskOf(layer));
    }

    private void Detach(Collider2D c)
    {
        if (c.StaticBody is not null)
        {
            aether.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Attached is { Body: not null } rb)
        {
            foreach (Fixture f in c.Fixtures)
                rb.Body.Remove(f);
            rb.Colliders.Remove(c);
            rb.UpdateMass();
        }
        c.Attached = null;
        c.Fixtures.Clear();
        c.FilterLayer = -1;
    }

    public void Refilter(Collider2D c)
    {
        int layer = LayerCollisionMatrix.Clamp(c.GameObject.Layer);
        c.FilterLayer = layer;
        int mask = layers.MaskOf(layer);
        foreach (Fixture f in c.Fixtures)
            FixtureBuilder.ApplyFilter(f, layer, mask);
    }
}
