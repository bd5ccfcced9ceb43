using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>
/// Puts its object under 2D physics. Colliders on this object and on children without a body of
/// their own attach to it. Dynamic bodies move under gravity, forces and contacts and write their
/// pose back to the transform after every physics step; kinematic bodies move only by velocity or
/// <see cref="MovePosition"/> (and push dynamic bodies as they go); static bodies stay where their
/// transform puts them. Moving the transform yourself teleports the body before the next step.
/// The body exists while its object is active; settings made before that are kept and applied.
/// </summary>
public sealed class RigidBody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private Vector2? _centerOfMass;
    private float? _inertia;
    private bool _freezeRotation;
    private bool _simulated = true;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _drag, _angularDrag = 0.05f;

    internal Body? Body;
    internal PhysicsWorld? World;
    internal ulong SyncSignature, ParentSignature;
    internal RigidBody2D? ParentBody;
    internal int WriteStamp;
    internal int Depth;
    internal bool HasMoveTarget, HasRotationTarget;
    internal Vector2 MoveTarget;
    internal float RotationTargetRadians;
    internal Vector2 VelocityBeforeMove;
    internal float AngularVelocityBeforeMove;
    internal Vector2 VelocityBeforeStep;
    internal bool GravityApplied;
    internal Vector2 WrittenPosition;
    internal float WrittenRotation;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Body != null)
            {
                Body.BodyType = ToAether(value);
                ApplyMassProperties();
                Body.Awake = true;
            }
        }
    }

    /// <summary>True for a kinematic body; setting false makes it dynamic.</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Whether the body takes part in physics at all: false stops it, its contacts and its joints.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            World?.OnSimulatedChanged(this);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body == null) return;
            Body.LinearVelocity = value.ToAether();
            if (value != Vector2.Zero) Body.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * AetherConvert.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body == null) return;
            Body.AngularVelocity = value * AetherConvert.Deg2Rad;
            if (value != 0f) Body.Awake = true;
        }
    }

    /// <summary>Multiplies the world gravity for this body; 0 floats, 2 falls twice as fast.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (Body != null && value != 0f) Body.Awake = true; }
    }

    /// <summary>Mass in kilograms (default 1), whatever the size of the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0f ? value : 1e-4f;
            ApplyMassProperties();
        }
    }

    /// <summary>Centre of mass in the body's local space; by default the centroid of its colliders.</summary>
    public Vector2 CenterOfMass
    {
        get => Body != null ? Body.LocalCenter.ToNumerics() : _centerOfMass ?? Vector2.Zero;
        set { _centerOfMass = value; ApplyMassProperties(); }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector2 WorldCenterOfMass => Body != null ? Body.WorldCenter.ToNumerics() : Transform.TransformPoint(CenterOfMass);

    /// <summary>Clears a set centre of mass, going back to the colliders' centroid.</summary>
    public void ResetCenterOfMass() { _centerOfMass = null; ApplyMassProperties(); }

    /// <summary>
    /// Rotational inertia about the centre of mass (kg·m²). By default it follows the colliders'
    /// shapes at the body's mass; 0 stops the body from rotating at all.
    /// </summary>
    public float Inertia
    {
        get
        {
            if (_freezeRotation || _inertia == 0f) return 0f;
            if (Body == null || _bodyType != RigidbodyType2D.Dynamic) return _inertia ?? 0f;
            var c = Body.LocalCenter;
            return Body.Inertia - _mass * (c.X * c.X + c.Y * c.Y);
        }
        set { _inertia = Math.Max(0f, value); ApplyMassProperties(); }
    }

    /// <summary>Keeps the body from rotating (the same as an inertia of 0, but keeps the inertia setting).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; ApplyMassProperties(); }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, value); if (Body != null) Body.LinearDamping = _drag; }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); if (Body != null) Body.AngularDamping = _angularDrag; }
    }

    /// <summary>The body's world position; setting it teleports body and transform at once.</summary>
    public Vector2 Position
    {
        get => Body != null && Body.Enabled ? Body.Position.ToNumerics() : Transform.Position2;
        set
        {
            Transform.Position2 = value;
            World?.PushPose(this);
        }
    }

    /// <summary>The body's world rotation in degrees; setting it turns body and transform at once.</summary>
    public float Rotation
    {
        get => Body != null && Body.Enabled ? Body.Rotation * AetherConvert.Rad2Deg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.PushPose(this);
        }
    }

    public bool IsAwake => Body is { Awake: true };
    public void WakeUp() { if (Body != null) Body.Awake = true; }
    public void Sleep() { if (Body != null) Body.Awake = false; }

    /// <summary>
    /// Moves the body to a world position over the next physics step, with the velocity that
    /// takes it there: a kinematic body pushes what is in its way. Its velocity is the same as
    /// before once the step is done.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        HasMoveTarget = true;
        MoveTarget = position;
    }

    /// <summary>Turns the body to a world rotation (degrees) over the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        HasRotationTarget = true;
        RotationTargetRadians = degrees * AetherConvert.Deg2Rad;
    }

    /// <summary>Pushes the centre of mass; only dynamic bodies respond. Forces act over the next physics step.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force.ToAether());
        else Body.ApplyForce(force.ToAether());
    }

    /// <summary>Pushes the body at a world point, which also turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force.ToAether(), worldPoint.ToAether());
        else Body.ApplyForce(force.ToAether(), worldPoint.ToAether());
    }

    /// <summary>Turns the body counter-clockwise (N·m, or N·m·s as an impulse).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    /// <summary>Velocity of the body at a world point, rotation included.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
        => Body != null ? Body.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics() : Vector2.Zero;

    public Vector2 GetPoint(Vector2 worldPoint) => Body != null ? Body.GetLocalPoint(worldPoint.ToAether()).ToNumerics() : Transform.InverseTransformPoint(worldPoint);
    public Vector2 GetRelativePoint(Vector2 localPoint) => Body != null ? Body.GetWorldPoint(localPoint.ToAether()).ToNumerics() : Transform.TransformPoint(localPoint);

    // ---- lifecycle --------------------------------------------------------------------

    protected override void OnEnable() => SceneObject.Graph.Context.GetService<PhysicsWorld>().AddBody(this);
    protected override void OnDisable() => World?.DisableBody(this);
    protected override void OnDestroy() => World?.RemoveBody(this);

    internal void CreateBody(World world)
    {
        var pos = Transform.Position2;
        Body = world.CreateBody(pos.ToAether(), Transform.Rotation * AetherConvert.Deg2Rad, ToAether(_bodyType));
        Body.Tag = this;
        Body.IgnoreGravity = true; // gravity is applied by the physics world, scaled per body
        Body.LinearVelocity = _velocity.ToAether();
        Body.AngularVelocity = _angularVelocity * AetherConvert.Deg2Rad;
        Body.LinearDamping = _drag;
        Body.AngularDamping = _angularDrag;
        Body.Enabled = _simulated;
        ApplyMassProperties();
    }

    /// <summary>Mass, centre and inertia from the settings, after fixtures or the body type changed.</summary>
    internal void ApplyMassProperties()
    {
        var b = Body;
        if (b == null || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        bool fixedRotation = _freezeRotation || _inertia == 0f;
        b.FixedRotation = fixedRotation;
        b.ResetMassData();
        float autoMass = b.Mass;
        var autoCenter = b.LocalCenter;
        float autoInertia = b.Inertia - autoMass * autoCenter.LengthSquared();
        b.Mass = _mass;
        if (_centerOfMass is { } com) b.LocalCenter = com.ToAether();
        if (fixedRotation) return;
        var c = b.LocalCenter;
        float inertia = _inertia ?? (autoMass > 0f && autoInertia > 0f ? autoInertia * (_mass / autoMass) : 0.1f * _mass);
        b.Inertia = inertia + _mass * c.LengthSquared();
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
