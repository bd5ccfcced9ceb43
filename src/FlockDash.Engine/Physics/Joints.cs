using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AVec3 = nkast.Aether.Physics2D.Common.Vector3;

namespace FlockDash.Engine;

/// <summary>
/// A joint between the <see cref="RigidBody2D"/> on this object and <see cref="ConnectedBody"/>
/// (or a fixed point in the world when that is null). The joint is made before the first physics
/// step after it is enabled and while its object is active, from the settings at that moment;
/// changing an anchor or the connected body remakes it. Anchors are in the local space of their
/// object's transform (scale included). With <see cref="AutoConfigureConnectedAnchor"/> (the
/// default) the connected anchor is placed where this object's anchor is when the joint is made;
/// setting <see cref="ConnectedAnchor"/> turns that off. A joint remade between the same two bodies
/// (a pooled swinging sign or car that spawns again) renews the one it had, as if made anew.
/// </summary>
public abstract class Joint2D : Behaviour
{
    private RigidBody2D? _connected;
    private Vector2 _anchor, _connectedAnchor;
    private bool _autoConfigure = true;
    private bool _enableCollision;
    private PhysicsWorld? _world;
    private bool _dirty = true;

    internal Joint? Aether;
    private Joint? _kept; // the last joint made, taken off the world, for a remake between the same bodies

    /// <summary>The other body, or null to hold this body to the world.</summary>
    public RigidBody2D? ConnectedBody
    {
        get => _connected;
        set { if (_connected != value) { _connected = value; _dirty = true; } }
    }

    /// <summary>Where the joint sits on this body, in this object's local space.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set { if (_anchor != value) { _anchor = value; _dirty = true; } }
    }

    /// <summary>Where the joint sits on the connected body (its local space), or the world point when there is none.</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { _connectedAnchor = value; _autoConfigure = false; _dirty = true; }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set { if (_autoConfigure != value) { _autoConfigure = value; _dirty = true; } }
    }

    /// <summary>Whether the two joined bodies still collide with each other; false unless set.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; if (Aether != null) Aether.CollideConnected = value; }
    }

    /// <summary>The body on this object.</summary>
    public RigidBody2D? AttachedRigidbody => GetComponent<RigidBody2D>();

    /// <summary>True once the joint holds its bodies (after the first physics step since it was enabled).</summary>
    public bool IsActive => Aether != null;

    protected sealed override void OnEnable()
    {
        _world = SceneObject.Graph.Context.GetService<PhysicsWorld>();
        _world.AddJoint(this);
        _dirty = true;
    }

    protected sealed override void OnDisable()
    {
        RemoveAetherJoint();
        _world?.RemoveJoint(this);
    }

    protected sealed override void OnDestroy()
    {
        RemoveAetherJoint();
        _world?.RemoveJoint(this);
    }

    /// <summary>Builds the Aether joint for the two bodies, anchors already placed in each body's frame.</summary>
    internal abstract Joint Create(Body own, Body other, Vector2 worldAnchor, Vector2 worldConnectedAnchor);

    /// <summary>
    /// Sets up a joint this component made before, between the same two bodies, as <see cref="Create"/>
    /// would make it now, with nothing carried over from its last use; false when it is not such a joint.
    /// </summary>
    internal abstract bool TryRenew(Joint kept, Body own, Body other, Vector2 worldAnchor, Vector2 worldConnectedAnchor);

    /// <summary>Applies settings that do not need the joint remade (limits, motor, spring).</summary>
    internal abstract void ApplySettings();

    protected void SettingsChanged() { if (Aether != null) ApplySettings(); }

    /// <summary>Has the joint remade before the next step.</summary>
    protected void RequestRemake() => _dirty = true;

    internal void OnBodyRemoved(Body body)
    {
        if (Aether != null && (Aether.BodyA == body || Aether.BodyB == body))
        {
            // the world removes a body's joints with it
            Aether = null;
            _dirty = true;
        }
    }

    internal void Sync(PhysicsWorld world)
    {
        if (Aether != null && Aether.World == null) { Aether = null; _dirty = true; }
        if (!_dirty) return;
        if (!TryBodies(world, warn: true, out var own, out var other)) return;

        RemoveAetherJoint();
        var worldAnchor = Transform.TransformPoint(_anchor);
        Vector2 worldConnected;
        if (_autoConfigure)
        {
            worldConnected = worldAnchor;
            _connectedAnchor = _connected != null ? _connected.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        }
        else worldConnected = _connected != null ? _connected.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;

        Joint joint;
        if (_kept != null && _kept.World == null && TryRenew(_kept, own, other, worldAnchor, worldConnected)) joint = _kept;
        else joint = Create(own, other, worldAnchor, worldConnected);
        _kept = null;
        joint.CollideConnected = _enableCollision;
        world.AetherWorld.Add(joint);
        Aether = joint;
        _dirty = false;
        ApplySettings();
        own.Awake = true;
        other.Awake = true;
    }

    /// <summary>
    /// Makes the physics joint now, between the bodies as they are, and keeps it for when this joint
    /// is switched on (set up afresh then), so that its first use during play makes nothing. For
    /// set-up time: it allocates.
    /// </summary>
    public void MakeAhead()
    {
        if (Aether != null || _kept != null) return;
        var world = _world ?? SceneObject.Graph.Context.GetService<PhysicsWorld>();
        if (!TryBodies(world, warn: false, out var own, out var other)) return;
        var worldAnchor = Transform.TransformPoint(_anchor);
        _kept = Create(own, other, worldAnchor, worldAnchor);
    }

    /// <summary>The joint's own body and the one it holds to (the world's ground when none is connected), made if need be.</summary>
    private bool TryBodies(PhysicsWorld world, bool warn, out Body own, out Body other)
    {
        own = other = null!;
        var rb = AttachedRigidbody;
        var log = SceneObject.Graph.Context.Log;
        if (rb == null)
        {
            if (warn) log.WriteOnce(LogLevel.Warning, "joint-nobody:" + SceneObject.Name, $"Physics: {this} needs a RigidBody2D on the same object - check setup!");
            return false;
        }
        if (_connected != null && (_connected.IsDestroyed || _connected == rb))
        {
            if (warn) log.WriteOnce(LogLevel.Warning, "joint-connected:" + SceneObject.Name, $"Physics: {this} is connected to a destroyed body or to its own - check setup!");
            return false;
        }
        rb.EnsureBody();
        _connected?.EnsureBody();
        own = rb.Body!;
        other = _connected != null ? _connected.Body! : world.Ground;
        return own != null && other != null;
    }

    private void RemoveAetherJoint()
    {
        if (Aether == null) return;
        if (Aether.World != null) Aether.World.Remove(Aether);
        _kept = Aether;
        Aether = null;
        _dirty = true;
    }
}

/// <summary>
/// Lets this body turn about a pin shared with the connected body (or the world). The angle is this
/// body's rotation relative to the connected one since the joint was made, in degrees, counter-clockwise;
/// with <see cref="UseLimits"/> it stays within <see cref="Limits"/>.
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    private bool _useLimits;
    private JointAngleLimits2D _limits;
    private bool _useMotor;
    private JointMotor2D _motor = new(0f, 10_000f);

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; SettingsChanged(); }
    }

    /// <summary>Lowest and highest angle in degrees.</summary>
    public JointAngleLimits2D Limits
    {
        get => _limits;
        set { _limits = value; SettingsChanged(); }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; SettingsChanged(); }
    }

    public JointMotor2D Motor
    {
        get => _motor;
        set { _motor = value; SettingsChanged(); }
    }

    /// <summary>The current angle in degrees (0 before the joint is made).</summary>
    public float JointAngle => Aether is RevoluteJoint r ? r.JointAngle * AetherMath.RadToDeg : 0f;

    /// <summary>The current turning speed in degrees per second.</summary>
    public float JointSpeed => Aether is RevoluteJoint r ? r.JointSpeed * AetherMath.RadToDeg : 0f;

    internal override Joint Create(Body own, Body other, Vector2 worldAnchor, Vector2 worldConnectedAnchor)
    {
        // body A is the connected one, so Aether's joint angle is this body's angle relative to it
        var localA = other.GetLocalPoint(worldConnectedAnchor.ToAether());
        var localB = own.GetLocalPoint(worldAnchor.ToAether());
        return new RevoluteJoint(other, own, localA, localB, false);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_impulse")]
    private static extern ref AVec3 Impulse(RevoluteJoint joint);

    internal override bool TryRenew(Joint kept, Body own, Body other, Vector2 worldAnchor, Vector2 worldConnectedAnchor)
    {
        if (kept is not RevoluteJoint r || r.BodyA != other || r.BodyB != own) return false;
        r.LocalAnchorA = other.GetLocalPoint(worldConnectedAnchor.ToAether());
        r.LocalAnchorB = own.GetLocalPoint(worldAnchor.ToAether());
        r.ReferenceAngle = own.Rotation - other.Rotation;
        Impulse(r) = default;
        r.MotorImpulse = 0f;
        return true;
    }

    internal override void ApplySettings()
    {
        if (Aether is not RevoluteJoint r) return;
        float lo = MathF.Min(_limits.Min, _limits.Max) * AetherMath.DegToRad;
        float hi = MathF.Max(_limits.Min, _limits.Max) * AetherMath.DegToRad;
        r.SetLimits(lo, hi);
        r.LimitEnabled = _useLimits;
        r.MotorEnabled = _useMotor;
        r.MotorSpeed = _motor.MotorSpeed * AetherMath.DegToRad;
        r.MaxMotorTorque = _motor.MaxMotorTorque;
    }
}

/// <summary>
/// A wheel on a spring: the connected body (the wheel) turns freely about the connected anchor and
/// slides along the suspension axis against a damped spring; this body is the chassis.
/// </summary>
public sealed class WheelJoint2D : Joint2D
{
    private JointSuspension2D _suspension = JointSuspension2D.Default;
    private bool _useMotor;
    private JointMotor2D _motor = new(0f, 10_000f);

    public JointSuspension2D Suspension
    {
        get => _suspension;
        set
        {
            bool axisChanged = value.Angle != _suspension.Angle;
            _suspension = value;
            if (axisChanged) RequestRemake(); // the axis is fixed when the joint is made
            else SettingsChanged();
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; SettingsChanged(); }
    }

    public JointMotor2D Motor
    {
        get => _motor;
        set { _motor = value; SettingsChanged(); }
    }

    /// <summary>How far the wheel has moved along the suspension axis, in metres.</summary>
    public float JointTranslation => Aether is WheelJoint w ? w.JointTranslation : 0f;

    internal override Joint Create(Body own, Body other, Vector2 worldAnchor, Vector2 worldConnectedAnchor)
    {
        float axisAngle = own.Rotation + _suspension.Angle * AetherMath.DegToRad;
        var axis = new nkast.Aether.Physics2D.Common.Vector2(MathF.Cos(axisAngle), MathF.Sin(axisAngle));
        var j = new WheelJoint(own, other, worldAnchor.ToAether(), axis, true);
        j.LocalAnchorA = own.GetLocalPoint(worldAnchor.ToAether());
        j.LocalAnchorB = other.GetLocalPoint(worldConnectedAnchor.ToAether());
        return j;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_impulse")]
    private static extern ref float Impulse(WheelJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_motorImpulse")]
    private static extern ref float MotorImpulse(WheelJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_springImpulse")]
    private static extern ref float SpringImpulse(WheelJoint joint);

    internal override bool TryRenew(Joint kept, Body own, Body other, Vector2 worldAnchor, Vector2 worldConnectedAnchor)
    {
        if (kept is not WheelJoint w || w.BodyA != own || w.BodyB != other) return false;
        float axisAngle = own.Rotation + Suspension.Angle * AetherMath.DegToRad;
        w.Axis = new AVec(MathF.Cos(axisAngle), MathF.Sin(axisAngle));
        w.LocalAnchorA = own.GetLocalPoint(worldAnchor.ToAether());
        w.LocalAnchorB = other.GetLocalPoint(worldConnectedAnchor.ToAether());
        Impulse(w) = 0f;
        MotorImpulse(w) = 0f;
        SpringImpulse(w) = 0f;
        return true;
    }

    internal override void ApplySettings()
    {
        if (Aether is not WheelJoint w) return;
        w.Frequency = Math.Max(0f, _suspension.Frequency);
        w.DampingRatio = Math.Max(0f, _suspension.DampingRatio);
        w.MotorEnabled = _useMotor;
        w.MotorSpeed = _motor.MotorSpeed * AetherMath.DegToRad;
        w.MaxMotorTorque = _motor.MaxMotorTorque;
    }
}
