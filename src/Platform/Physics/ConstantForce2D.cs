using System.Numerics;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// A force (and torque) applied to the body on the same object at every physics step while this
/// component is enabled; switch it with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class ConstantForce2D : Component
{
    private Rigidbody2D? _body;

    /// <summary>World-space force, newtons.</summary>
    public Vector2 Force { get; set; }

    /// <summary>Force in the body's own frame, turning with it.</summary>
    public Vector2 RelativeForce { get; set; }

    public float Torque { get; set; }

    protected override void OnEnable() => Engine.Physics.Register(this);

    protected override void OnDisable() => Engine.Physics.Unregister(this);

    protected override void OnCloned() => _body = null;

    /// <summary>Adds this step's force; the body is looked up again only when it went away.</summary>
    internal void Apply()
    {
        if (_body is null || _body.IsDestroyed)
            _body = GetComponent<Rigidbody2D>();
        if (_body is null)
            return;
        _body.AddForce(Force);
        if (RelativeForce != Vector2.Zero)
        {
            float radians = _body.Rotation * (MathF.PI / 180f);
            _body.AddForce(Vector2.Transform(RelativeForce, Matrix3x2.CreateRotation(radians)));
        }
        _body.AddTorque(Torque);
    }
}
