using System.Numerics;
using DisasterDash.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// A physics body on its object. Colliders on the object and on children without a body of their own
/// make up its shape. A dynamic body writes its pose to the transform after each step; moving the
/// transform (or a parent) teleports it. The body exists while the component is enabled; while its
/// object is switched off (a parked copy) the body is kept out of the simulation, to come back as it was.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints2D _constraints;
    private bool _simulated = true;
    private CollisionDetectionMode2D _collisionDetection;
    private Vector2 _velocity;
    private float _angularVelocity;

    // Owned by the physics world while the component is enabled, and kept when its scene is made anew.
    [KeptInPlace]
    internal Body? Body;
    [KeptInPlace]
    internal List<Collider2D> Colliders = [];
    internal BodySyncState Sync;
    // The body is kept, switched off, while the object is inactive.
    [KeptInPlace]
    internal bool Dormant;
    // Kept, switched off, while its scene was made anew: it takes up the settings as built when enabled again.
    [KeptInPlace]
    internal bool Remade;

    // The body while it moves as this component says: a body kept across its scene made anew holds the
    // last run's motion until it is enabled again, and reads as a new one does until then.
    private Body? Live => Remade ? null : Body;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Body is null)
                return;
            Body.BodyType = AetherBodies.ToAether(value);
            AetherBodies.ApplyCollisionDetection(this, Body);
            UpdateMass();
        }
    }

    /// <summary>Mass in kilograms, spread evenly over the solid colliders' area.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Factor on the world's gravity for this body (0 floats, negative falls up).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Body is not null)
                Body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Linear damping: each step the velocity is multiplied by 1 − dt × drag (never below 0).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            if (Body is not null)
                Body.LinearDamping = _drag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            if (Body is not null)
                Body.AngularDamping = _angularDrag;
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null)
                Body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
        }
    }

    /// <summary>False takes the body out of the simulation (no contacts, no motion) without removing it.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            if (Body is not null && !Dormant)
                Body.Enabled = value;
        }
    }

    /// <summary>Discrete by default; continuous sweeps a fast body so that it cannot tunnel through thin colliders.</summary>
    public CollisionDetectionMode2D CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Body is not null)
                AetherBodies.ApplyCollisionDetection(this, Body);
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Live is { } body ? body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body is not null && _bodyType != RigidbodyType2D.Static)
                Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Live is { } body ? body.AngularVelocity * AetherMath.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && _bodyType != RigidbodyType2D.Static)
                Body.AngularVelocity = value * AetherMath.DegToRad;
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its object.</summary>
    public Vector2 Position
    {
        get => Live is { } body ? body.Position.ToNumerics() : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body is not null)
                BodySync.Teleport(this);
        }
    }

    /// <summary>The body's world rotation in degrees; setting it turns the body and its object.</summary>
    public float Rotation
    {
        get => Live is { } body ? body.Rotation * AetherMath.RadToDeg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is not null)
                BodySync.Teleport(this);
        }
    }

    /// <summary>The colliders that currently make up this body.</summary>
    public int AttachedColliderCount => Colliders.Count;

    public bool IsSleeping() => Live is { Awake: false };

    public void WakeUp()
    {
        if (Body is not null)
            Body.Awake = true;
    }

    public void Sleep()
    {
        if (Body is not null)
            Body.Awake = false;
    }

    /// <summary>Pushes through the centre of mass; ignored unless the body is dynamic and simulated.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || _bodyType != RigidbodyType2D.Dynamic || force == Vector2.Zero)
            return;
        AVector2 f = force.ToAether();
        if (mode == ForceMode2D.Impulse)
            Body.ApplyLinearImpulse(ref f);
        else
            Body.ApplyForce(ref f);
    }

    /// <summary>Pushes at a world point, which also turns the body unless its rotation is frozen.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || _bodyType != RigidbodyType2D.Dynamic || force == Vector2.Zero)
            return;
        AVector2 f = force.ToAether();
        AVector2 p = position.ToAether();
        if (mode == ForceMode2D.Impulse)
            Body.ApplyLinearImpulse(ref f, ref p);
        else
            Body.ApplyForce(ref f, ref p);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || _bodyType != RigidbodyType2D.Dynamic || torque == 0f)
            return;
        if (mode == ForceMode2D.Impulse)
            Body.ApplyAngularImpulse(torque);
        else
            Body.ApplyTorque(torque);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        Sync.MoveTarget = position;
        Sync.HasMoveTarget = true;
    }

    protected override void OnEnable()
    {
        if (Dormant)
            Engine.Physics.Attachments.Resume(this);
        else
            Engine.Physics.Attachments.Register(this);
    }

    // An object switched off keeps its body for when it is switched on again; a body switched off on
    // its own, or destroyed, goes.
    protected override void OnDisable()
    {
        if (GameObject.ActiveInHierarchy)
            Engine.Physics.Attachments.Unregister(this);
        else
            Engine.Physics.Attachments.Suspend(this);
    }

    protected override void OnDestroy()
    {
        if (Dormant)
            Engine.Physics.Attachments.Unregister(this);
    }

    // Its scene is made anew: the body stays in the world, switched off, for it to take up again.
    internal override void EndForRemake() => Remade = Dormant;

    // Taken again from the pools: at rest, held as the template's body is.
    protected override void OnReuse(Component template)
    {
        if (template is not Rigidbody2D source)
            return;
        Constraints = source._constraints;
        Velocity = source._velocity;
        AngularVelocity = source._angularVelocity;
    }

    protected override void OnCloned()
    {
        Body = null;
        Colliders = [];
        Sync = default;
        Dormant = false;
        Remade = false;
    }

    /// <summary>Creates the Aether body at the transform's pose with the stored settings.</summary>
    internal void CreateBody(World world)
    {
        Body = AetherBodies.Create(this, world, _velocity, _angularVelocity);
        Sync = default;
        BodySync.Record(this);
        UpdateMass();
    }

    /// <summary>The kept body of a scene made anew starts as a new one would: at rest but for the velocity as built, with the settings as built.</summary>
    internal void TakeUpAsBuilt()
    {
        Remade = false;
        Body body = Body!;
        body.ResetDynamics();
        AetherBodies.Configure(this, body, _velocity, _angularVelocity);
        UpdateMass();
    }

    /// <summary>Keeps the velocity for a later re-enable, as the body itself is about to go.</summary>
    internal void ForgetBody()
    {
        if (Body is not null)
        {
            _velocity = Body.LinearVelocity.ToNumerics();
            _angularVelocity = Body.AngularVelocity * AetherMath.RadToDeg;
        }
        Body = null;
        Colliders.Clear();
    }

    internal void UpdateMass() => AetherBodies.UpdateMass(this);
}
