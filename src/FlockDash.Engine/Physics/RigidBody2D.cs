using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>
/// Puts an object under 2D physics. Colliders on this object and on its children (down to the next
/// body) move with it. Units are metres, seconds, kilograms; angles are degrees, counter-clockwise.
/// The body joins the simulation when its object is first active and leaves it while the object is
/// inactive. Moving the transform teleports the body before the next step; after each step a moving
/// body writes its pose back to the transform. Settings made on a template's prototype are kept and
/// applied when an instance first becomes active.
/// </summary>
public sealed class RigidBody2D : Component
{
    internal Body? Body;
    internal PhysicsWorld? World;
    internal readonly List<Collider2D> Colliders = new(2);
    internal long ChainStamp = AetherMath.ChainBroken;
    internal int Depth;
    internal bool Removing;

    private RigidBodyType2D _type = RigidBodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocityDeg;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private bool _useAutoMass;
    private Vector2? _centerOfMass;
    private float? _inertia;
    private bool _simulated = true;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private Vector3 _lastScale = Vector3.One;

    // step bookkeeping
    private bool _hasMoveTarget, _hasRotationTarget, _moved, _halfGravityShift;
    private Vector2 _moveTarget;
    private float _rotationTargetRad;
    private AVec _velocityBeforeMove;
    private float _angularVelocityBeforeMove;
    private AVec _halfGravityDelta;
    private AVec _writtenPosition;
    private float _writtenRotation;

    public RigidBodyType2D BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Body == null) return;
            Body.BodyType = ToAether(value);
            ApplyMassSettings();
            if (value != RigidBodyType2D.Static) Body.Awake = true;
        }
    }

    /// <summary>True for a kinematic body; false makes it dynamic.</summary>
    public bool IsKinematic
    {
        get => _type == RigidBodyType2D.Kinematic;
        set => BodyType = value ? RigidBodyType2D.Kinematic : RigidBodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body != null) Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * AetherMath.RadToDeg : _angularVelocityDeg;
        set
        {
            _angularVelocityDeg = value;
            if (Body != null) Body.AngularVelocity = value * AetherMath.DegToRad;
        }
    }

    /// <summary>How strongly world gravity pulls this body (0 floats, 2 falls twice as hard).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = float.IsNaN(value) ? 0f : value;
            if (Body != null) Body.IgnoreGravity = _gravityScale != 1f;
        }
    }

    /// <summary>Mass in kilograms; 1 unless set. Setting it turns <see cref="UseAutoMass"/> off.</summary>
    public float Mass
    {
        get => Body != null && _type == RigidBodyType2D.Dynamic ? Body.Mass : _mass;
        set
        {
            _mass = value > 1e-4f ? value : 1e-4f;
            _useAutoMass = false;
            ApplyMassSettings();
        }
    }

    /// <summary>When true the mass comes from the colliders' areas times their densities.</summary>
    public bool UseAutoMass
    {
        get => _useAutoMass;
        set { _useAutoMass = value; ApplyMassSettings(); }
    }

    /// <summary>Centre of mass in the body's local frame (metres, unscaled). Setting it overrides the colliders' centroid.</summary>
    public Vector2 CenterOfMass
    {
        get => Body != null && _type == RigidBodyType2D.Dynamic ? Body.LocalCenter.ToNumerics() : _centerOfMass ?? Vector2.Zero;
        set { _centerOfMass = value; ApplyMassSettings(); }
    }

    public Vector2 WorldCenterOfMass => Body != null ? Body.WorldCenter.ToNumerics() : Transform.TransformPoint(CenterOfMass);

    /// <summary>
    /// Rotational inertia about the centre of mass (kg·m²). 0 stops the body from rotating at all;
    /// until set it follows from the colliders' shapes, scaled to <see cref="Mass"/>.
    /// </summary>
    public float Inertia
    {
        get
        {
            if (Body == null || _type != RigidBodyType2D.Dynamic) return _inertia ?? 0f;
            if (Body.FixedRotation) return 0f;
            return Body.Inertia - Body.Mass * Body.LocalCenter.LengthSquared();
        }
        set { _inertia = value > 0f ? value : 0f; ApplyMassSettings(); }
    }

    /// <summary>Keeps the body from rotating (the same as an inertia of 0); false goes back to the shapes' inertia.</summary>
    public bool FreezeRotation
    {
        get => _inertia == 0f;
        set { _inertia = value ? 0f : null; ApplyMassSettings(); }
    }

    /// <summary>
    /// Continuous (unless set) sweeps a dynamic body along each step against static and kinematic
    /// colliders, so it lands on what it reaches instead of sinking into it; Discrete saves the sweep
    /// for bodies whose landings nobody sees (flying scrap).
    /// </summary>
    public CollisionDetectionMode2D CollisionDetectionMode { get; set; } = CollisionDetectionMode2D.Continuous;

    /// <summary>Linear drag per second.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Max(0f, value); if (Body != null) Body.LinearDamping = _linearDamping; }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Max(0f, value); if (Body != null) Body.AngularDamping = _angularDamping; }
    }

    /// <summary>False takes the body and its colliders out of the simulation (no contacts, no queries) while keeping its settings.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            if (Body != null) Body.Enabled = value && SceneObject.ActiveInHierarchy && !IsDestroyed;
        }
    }

    /// <summary>The surface of this body's colliders that have no material of their own.</summary>
    public PhysicsMaterial2D? SharedMaterial { get; set; }

    /// <summary>World position of the body. Setting it moves the body and its transform at once.</summary>
    public Vector2 Position
    {
        get => Body != null ? Body.Position.ToNumerics() : Transform.Position2;
        set
        {
            Transform.Position2 = value;
            World?.SyncBodyNow(this);
        }
    }

    /// <summary>World rotation of the body in degrees. Setting it turns the body and its transform at once.</summary>
    public float Rotation
    {
        get => Body != null ? Body.Rotation * AetherMath.RadToDeg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.SyncBodyNow(this);
        }
    }

    public bool IsAwake => Body != null && Body.Awake;
    public bool IsSleeping => Body != null && !Body.Awake;

    public void WakeUp() { if (Body != null && _type != RigidBodyType2D.Static) Body.Awake = true; }

    public void Sleep() { if (Body != null) Body.Awake = false; }

    /// <summary>The colliders moving with this body.</summary>
    public int AttachedColliderCount => Colliders.Count;

    /// <summary>
    /// Moves the body to a world point during the next physics step, sweeping it there so it pushes
    /// what is in the way (the way to move kinematic bodies). Its velocity is left as it was.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        _moveTarget = position;
        _hasMoveTarget = true;
    }

    /// <summary>Turns the body to a world angle in degrees during the next physics step.</summary>
    public void MoveRotation(float angleDegrees)
    {
        _rotationTargetRad = angleDegrees * AetherMath.DegToRad;
        _hasRotationTarget = true;
    }

    /// <summary>Pushes the body through its centre of mass. Ignored unless the body is dynamic and simulated.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!CanBePushed) return;
        if (mode == ForceMode2D.Impulse) Body!.ApplyLinearImpulse(force.ToAether());
        else Body!.ApplyForce(force.ToAether());
    }

    /// <summary>Pushes the body at a world point, which also turns it unless the point is the centre of mass.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!CanBePushed) return;
        if (mode == ForceMode2D.Impulse) Body!.ApplyLinearImpulse(force.ToAether(), worldPoint.ToAether());
        else Body!.ApplyForce(force.ToAether(), worldPoint.ToAether());
    }

    /// <summary>Turns the body (N·m for Force, N·m·s for Impulse), counter-clockwise for positive values.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!CanBePushed) return;
        if (mode == ForceMode2D.Impulse) Body!.ApplyAngularImpulse(torque);
        else Body!.ApplyTorque(torque);
    }

    /// <summary>Velocity of the body's material at a world point (linear plus the part from rotation).</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
        => Body != null ? Body.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics() : _velocity;

    /// <summary>True in a step in which <see cref="MovePosition"/> or <see cref="MoveRotation"/> drives the body.</summary>
    internal bool DrivenThisStep => _moved;

    private bool CanBePushed => Body != null && Body.Enabled && _type == RigidBodyType2D.Dynamic;

    // ---- lifecycle --------------------------------------------------------------------

    protected override void Awake() => SceneObject.Graph.Context.GetService<PhysicsWorld>().MakeRoomForColliders(this);

    protected override void OnEnable()
    {
        EnsureBody();
        Body!.Enabled = _simulated;
        World!.OnBodyEnabled(this);
    }

    protected override void OnDisable()
    {
        if (Body != null) Body.Enabled = false;
    }

    protected override void OnDestroy()
    {
        Removing = true;
        World?.RemoveBody(this);
        Body = null;
    }

    /// <summary>Creates the simulated body from the settings, at the transform's world pose.</summary>
    internal void EnsureBody()
    {
        if (Body != null) return;
        World ??= SceneObject.Graph.Context.GetService<PhysicsWorld>();
        var t = Transform;
        Body = World.CreateBody(t.Position2, t.Rotation * AetherMath.DegToRad, ToAether(_type));
        Body.Tag = this;
        _writtenPosition = Body.Position;
        _writtenRotation = Body.Rotation;
        Body.LinearVelocity = _velocity.ToAether();
        Body.AngularVelocity = _angularVelocityDeg * AetherMath.DegToRad;
        Body.LinearDamping = _linearDamping;
        Body.AngularDamping = _angularDamping;
        Body.IgnoreGravity = _gravityScale != 1f;
        Body.Enabled = _simulated && SceneObject.ActiveInHierarchy;
        _lastScale = t.LossyScale;
        Depth = AetherMath.Depth(t);
        ChainStamp = AetherMath.ChainStamp(t, null);
        ApplyMassSettings();
        World.AddBody(this);
    }

    /// <summary>
    /// Aether recomputes mass from densities whenever fixtures or the body type change; this puts
    /// the explicit mass, centre of mass and inertia back on top.
    /// </summary>
    internal void ApplyMassSettings()
    {
        var b = Body;
        if (b == null || _type != RigidBodyType2D.Dynamic) return;
        bool fixedRotation = _inertia == 0f;
        if (b.FixedRotation != fixedRotation) b.FixedRotation = fixedRotation;
        b.ResetMassData();
        float autoMass = b.Mass;
        var autoCenter = b.LocalCenter;
        float autoInertia = fixedRotation ? 0f : b.Inertia - autoMass * autoCenter.LengthSquared();
        float mass = _useAutoMass ? autoMass : _mass;
        var center = _centerOfMass?.ToAether() ?? autoCenter;
        float inertia = _inertia ?? (autoMass > 0f ? autoInertia * (mass / autoMass) : 0f);
        b.Mass = mass;
        b.LocalCenter = center;
        if (!fixedRotation)
        {
            // Aether takes the inertia about the body origin
            b.Inertia = Math.Max(inertia, 1e-6f) + mass * center.LengthSquared();
        }
    }

    // ---- stepping (called by PhysicsWorld) ---------------------------------------------

    /// <summary>Teleports the body when its transform was moved since the last sync; notes scale and depth changes.</summary>
    internal void SyncFromTransform(ref bool orderChanged)
    {
        var b = Body;
        if (b == null) return;
        var t = Transform;
        long stamp = AetherMath.ChainStamp(t, null);
        if (stamp == ChainStamp) return;
        ChainStamp = stamp;
        int depth = AetherMath.Depth(t);
        if (depth != Depth) { Depth = depth; orderChanged = true; }
        var scale = t.LossyScale;
        if (scale != _lastScale)
        {
            _lastScale = scale;
            for (int i = 0; i < Colliders.Count; i++) Colliders[i].Dirty = true;
        }
        var pos = t.Position2;
        float rot = t.Rotation * AetherMath.DegToRad;
        var current = b.Position;
        float tol = 1e-5f * (1f + MathF.Abs(pos.X) + MathF.Abs(pos.Y));
        if (MathF.Abs(current.X - pos.X) > tol || MathF.Abs(current.Y - pos.Y) > tol || MathF.Abs(b.Rotation - rot) > 1e-5f)
        {
            b.SetTransform(pos.ToAether(), rot);
            _writtenPosition = b.Position;
            _writtenRotation = b.Rotation;
            if (_type != RigidBodyType2D.Static) b.Awake = true;
            PhysicsWorld.WakeTouching(b);
        }
    }

    internal void PreStep(float dt, AVec gravity)
    {
        var b = Body;
        if (b == null || !b.Enabled) return;
        if (_hasMoveTarget || _hasRotationTarget)
        {
            _velocityBeforeMove = b.LinearVelocity;
            _angularVelocityBeforeMove = b.AngularVelocity;
            var v = b.LinearVelocity;
            float w = b.AngularVelocity;
            if (_hasMoveTarget) v = (_moveTarget.ToAether() - b.Position) * (1f / dt);
            if (_hasRotationTarget) w = (_rotationTargetRad - b.Rotation) / dt;
            if (_type == RigidBodyType2D.Dynamic && _gravityScale == 1f) v -= gravity * dt; // the step's gravity adds it back
            if (_type == RigidBodyType2D.Static)
            {
                b.SetTransform(_hasMoveTarget ? _moveTarget.ToAether() : b.Position, _hasRotationTarget ? _rotationTargetRad : b.Rotation);
            }
            else
            {
                b.LinearVelocity = v;
                b.AngularVelocity = w;
                b.Awake = true;
                _moved = true;
            }
            _hasMoveTarget = _hasRotationTarget = false;
            return;
        }
        if (_type != RigidBodyType2D.Dynamic || !b.Awake) return;
        if (_gravityScale != 1f && _gravityScale != 0f) b.ApplyForce(gravity * (_gravityScale * b.Mass));
        // Aether integrates velocity before position, which loses half a step of gravity on every
        // step and makes a jump peak about v*dt/2 short of v²/2g. For a free-flying body, shift half
        // the step's gravity into the step and back out after it: positions then follow the exact
        // parabola, so a jump impulse reaches the height it was computed for.
        if (_gravityScale != 0f && b.JointList == null && !PhysicsWorld.IsTouchingSolid(b))
        {
            _halfGravityDelta = gravity * (_gravityScale * dt * 0.5f);
            b.LinearVelocity -= _halfGravityDelta;
            _halfGravityShift = true;
        }
    }

    /// <summary>Undoes the step's velocity tricks and writes a moved pose back to the transform.</summary>
    internal void PostStep()
    {
        var b = Body;
        if (b == null) return;
        if (_halfGravityShift)
        {
            _halfGravityShift = false;
            b.LinearVelocity += _halfGravityDelta;
        }
        if (_moved)
        {
            _moved = false;
            b.LinearVelocity = _velocityBeforeMove;
            b.AngularVelocity = _angularVelocityBeforeMove;
        }
        if (_type == RigidBodyType2D.Static || !b.Enabled) return;
        var p = b.Position;
        float rot = b.Rotation;
        var t = Transform;
        bool carried = false;
        if (p == _writtenPosition && rot == _writtenRotation)
        {
            // A dynamic body owns its world pose: when a parent body's write-back carried its
            // transform away while it lay still, put the transform back where the body is.
            if (_type != RigidBodyType2D.Dynamic) return;
            if (AetherMath.ChainStamp(t, null) == ChainStamp) return;
            carried = true;
        }
        if (carried || rot != _writtenRotation) t.Rotation = rot * AetherMath.RadToDeg;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        _writtenPosition = p;
        _writtenRotation = rot;
        // Bodies are written parents first, so this stamp already holds the ancestors' new poses.
        // A kinematic body that did not move keeps its old stamp: if an ancestor carried its
        // transform away, the next sync sees the change and moves the body after it (a held sheep
        // rides along with the arm).
        ChainStamp = AetherMath.ChainStamp(t, null);
    }

    private static BodyType ToAether(RigidBodyType2D t) => t switch
    {
        RigidBodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidBodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
