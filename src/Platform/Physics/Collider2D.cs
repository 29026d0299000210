using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using nkast.Aether.Physics2D.Dynamics;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// Base of the 2D colliders (box, polygon). A collider joins the nearest body on its object or an
/// ancestor; without one it is static and follows its transform, parents included. Its outline follows
/// the transform's scale. A trigger reports overlaps instead of colliding.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    // Outlines are numbered as they change, across every collider: a number is never given twice.
    private static int _lastOutline;

    // Owned by the physics world while the component is enabled, and kept when its scene is made anew.
    [KeptInPlace]
    internal int Id;
    [KeptInPlace]
    internal bool Registered;
    [KeptInPlace]
    internal Rigidbody2D? Attached;
    [KeptInPlace]
    internal Body? StaticBody;
    [KeptInPlace]
    internal List<Fixture> Fixtures = [];
    [KeptInPlace]
    internal Matrix3x2 ShapeMatrix;
    [KeptInPlace]
    internal Matrix3x2 LastWorld;
    [KeptInPlace]
    internal int FilterLayer = -1;
    // Kept built, out of the simulation, while the object is inactive.
    [KeptInPlace]
    internal bool Dormant;
    // Kept built, out of the simulation, while its scene was made anew: it takes up its settings as built when enabled again.
    [KeptInPlace]
    internal bool Remade;
    // The outline as it is now, and the one the fixtures were built from: the fixtures are stale when they differ.
    // A scene made anew puts the first back, so the fixtures of an outline changed in the last run are built again.
    internal int Outline;
    [KeptInPlace]
    internal int BuiltOutline;

    /// <summary>A trigger reports enter/stay/exit overlaps and lets bodies pass through.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            foreach (Fixture f in Fixtures)
                f.IsSensor = value;
            if (Registered && IsBuilt)
                Engine.Physics.Attachments.Refilter(this);
            Attached?.UpdateMass();
        }
    }

    /// <summary>Shift of the outline in the collider's own space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value)
                return;
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Coulomb friction, 0 slides freely; pairs mix as the square root of the product.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            foreach (Fixture f in Fixtures)
                f.Friction = _friction;
        }
    }

    /// <summary>Restitution, 0 stops dead, 1 bounces back fully; pairs use the larger.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            foreach (Fixture f in Fixtures)
                f.Restitution = _bounciness;
        }
    }

    /// <summary>The body this collider is part of, or null when it is static.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            // Made anew and not yet enabled: as a new collider, on no body yet.
            if (Remade)
                return null;
            if (Registered && !IsBuilt)
                Engine.Physics.Attachments.FlushPending();
            return Attached;
        }
    }

    internal bool IsBuilt => StaticBody is not null || Attached is not null;

    internal bool ShapeStale => BuiltOutline != Outline;

    /// <summary>The world-space box around the outline as the transform places it now.</summary>
    public RectF Bounds
    {
        get
        {
            Matrix3x2 world = Transform.LocalToWorld;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < PathCount; i++)
            {
                foreach (Vector2 p in GetPath(i))
                {
                    Vector2 w = Vector2.Transform(p + _offset, world);
                    min = Vector2.Min(min, w);
                    max = Vector2.Max(max, w);
                }
            }
            return min.X > max.X ? new RectF(world.M31, world.M32, 0f, 0f) : RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Number of closed outlines.</summary>
    public abstract int PathCount { get; }

    /// <summary>One outline in the collider's own space, before <see cref="Offset"/>.</summary>
    public abstract ReadOnlySpan<Vector2> GetPath(int index);

    /// <summary>Rebuilds the physics shape after the outline changed.</summary>
    protected void ShapeChanged()
    {
        Outline = Interlocked.Increment(ref _lastOutline);
        if (Registered)
            Engine.Physics.Attachments.RebuildShape(this);
    }

    protected sealed override void OnEnable()
    {
        if (Dormant)
            Engine.Physics.Attachments.Resume(this);
        else
            Engine.Physics.Attachments.Register(this);
    }

    // A static collider, or one whose body goes off with it, is kept built for when it is switched on
    // again (a parked copy, a collected coin); one leaving a body that stays goes from it.
    protected sealed override void OnDisable() => Engine.Physics.Attachments.Suspend(this);

    protected sealed override void OnDestroy()
    {
        if (Dormant)
            Engine.Physics.Attachments.Forget(this);
    }

    // Its scene is made anew: what it built stays in the world, out of the simulation, for it to take
    // up again; it starts with no contacts, as a new collider does.
    internal sealed override void EndForRemake()
    {
        Remade = Dormant;
        Engine.Physics.ForgetContacts(this);
    }

    protected override void OnCloned()
    {
        Id = 0;
        Registered = false;
        Attached = null;
        StaticBody = null;
        Fixtures = [];
        FilterLayer = -1;
        Dormant = false;
        Remade = false;
    }
}
