using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>
/// A joint between the <see cref="RigidBody2D"/> on this object and <see cref="ConnectedBody"/>
/// (or a fixed point in the world when that is null). <see cref="Anchor"/> is in this body's
/// local space, <see cref="ConnectedAnchor"/> in the connected body's local space (world space
/// without a connected body). Until a connected anchor is set, it is placed on the anchor's world
/// point when the joint is made. The joint is made when it is enabled and both bodies exist,
/// and unmade when it is disabled; the pose at that moment is its rest pose.
/// </summary>
public abstract class Joint2D : Behaviour
{
    private RigidBody2D? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConnectedAnchor = true;
    private bool _enableCollision;

    internal Joint? AetherJoint;
    internal PhysicsWorld? World;
    internal bool Pending;
    internal RigidBody2D? MadeWithSelf, MadeWithConnected;

    /// <summary>The body on this object that the joint holds.</summary>
    public RigidBody2D? AttachedRigidbody => GetComponent<RigidBody2D>();

    public RigidBody2D? ConnectedBody
    {
        get => _connectedBody;
        set { if (_connectedBody == value) return; _connectedBody = value; Remake(); }
    }

    public Vector2 Anchor
    {
        get => _anchor;
        set { _anchor = value; Remake(); }
    }

    /// <summary>Setting it turns <see cref="AutoConfigureConnectedAnchor"/> off.</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { _connectedAnchor = value; _autoConnectedAnchor = false; Remake(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConnectedAnchor;
        set { _autoConnectedAnchor = value; Remake(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; if (AetherJoint != null) AetherJoint.CollideConnected = value; }
    }

    /// <summary>Copies anchors, connected body and the kind's own settings from another joint of the same kind.</summary>
    public virtual void CopyFrom(Joint2D other)
    {
        _connectedBody = other._connectedBody;
        _anchor = other._anchor;
        _connectedAnchor = other._connectedAnchor;
        _autoConnectedAnchor = other._autoConnectedAnchor;
        _enableCollision = other._enableCollision;
        Remake();
    }

    protected sealed override void OnEnable() => SceneObject.Graph.Context.GetService<PhysicsWorld>().AddJoint(this);
    protected sealed override void OnDisable() => World?.RemoveJoint(this);

    /// <summary>Makes the joint again (at the next sync) after an anchor or body changed.</summary>
    protected void Remake() => World?.RemakeJoint(this);

    internal Joint Make(Body self, Body connected, bool connectedIsWorld)
    {
        var anchorWorld = self.GetWorldPoint(_anchor.ToAether());
        if (_autoConnectedAnchor) _connectedAnchor = (connectedIsWorld ? anchorWorld : connected.GetLocalPoint(anchorWorld)).ToNumerics();
        var joint = Create(self, connected, _anchor.ToAether(), _connectedAnchor.ToAether());
        joint.CollideConnected = _enableCollision;
        joint.Tag = this;
        return joint;
    }

    private protected abstract Joint Create(Body self, Body connected, AVector2 localSelf, AVector2 localConnected);

    /// <summary>Pushes limits, motor and spring settings into the made joint.</summary>
    private protected abstract void ApplySettings();

    internal void ApplySettingsIfMade() { if (AetherJoint != null) ApplySettings(); }
}

/// <summary>
/// Pins this body to the connected body (or the world) at the anchor, free to turn about it.
/// The joint angle is this body's rotation relative to the connected one, counter-clockwise,
/// 0 in the pose the joint was made in; limits keep it between <see cref="LowerAngle"/> and
/// <see cref="UpperAngle"/> (degrees).
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    private bool _useLimits;
    private float _lower, _upper;
    private bool _useMotor;
    private float _motorSpeed;
    private float _maxMotorTorque = 10000f;

    public bool UseLimits { get => _useLimits; set { _useLimits = value; ApplySettingsIfMade(); } }
    public float LowerAngle { get => _lower; set { _lower = value; ApplySettingsIfMade(); } }
    public float UpperAngle { get => _upper; set { _upper = value; ApplySettingsIfMade(); } }
    public bool UseMotor { get => _useMotor; set { _useMotor = value; ApplySettingsIfMade(); } }

    /// <summary>Motor speed in degrees per second, counter-clockwise.</summary>
    public float MotorSpeed { get => _motorSpeed; set { _motorSpeed = value; ApplySettingsIfMade(); } }
    public float MaxMotorTorque { get => _maxMotorTorque; set { _maxMotorTorque = value; ApplySettingsIfMade(); } }

    /// <summary>Current joint angle in degrees (0 while the joint is not made).</summary>
    public float JointAngle => AetherJoint is RevoluteJoint r ? r.JointAngle * AetherConvert.Rad2Deg : 0f;

    /// <summary>Current joint speed in degrees per second.</summary>
    public float JointSpeed => AetherJoint is RevoluteJoint r ? r.JointSpeed * AetherConvert.Rad2Deg : 0f;

    public override void CopyFrom(Joint2D other)
    {
        if (other is HingeJoint2D h)
        {
            _useLimits = h._useLimits; _lower = h._lower; _upper = h._upper;
            _useMotor = h._useMotor; _motorSpeed = h._motorSpeed; _maxMotorTorque = h._maxMotorTorque;
        }
        base.CopyFrom(other);
    }

    private protected override Joint Create(Body self, Body connected, AVector2 localSelf, AVector2 localConnected)
        => new RevoluteJoint(connected, self, localConnected, localSelf, false);

    private protected override void ApplySettings()
    {
        var r = (RevoluteJoint)AetherJoint!;
        float lo = Math.Min(_lower, _upper), hi = Math.Max(_lower, _upper);
        r.SetLimits(lo * AetherConvert.Deg2Rad, hi * AetherConvert.Deg2Rad);
        r.LimitEnabled = _useLimits;
        r.MotorEnabled = _useMotor;
        r.MotorSpeed = _motorSpeed * AetherConvert.Deg2Rad;
        r.MaxMotorTorque = _maxMotorTorque;
        r.BodyB.Awake = true;
    }
}

/// <summary>
/// Holds the connected body (the wheel) at the anchor of this body (the chassis), free to turn,
/// and sprung along the suspension axis: <see cref="Angle"/> in degrees in world space when the
/// joint is made (90: straight up), <see cref="Frequency"/> in hertz (0: no spring, the wheel
/// slides freely along the axis) and <see cref="DampingRatio"/> (0 bounces, 1 settles at once).
/// </summary>
public sealed class WheelJoint2D : Joint2D
{
    private float _angle = 90f;
    private float _dampingRatio = 0.7f;
    private float _frequency = 2f;
    private bool _useMotor;
    private float _motorSpeed;
    private float _maxMotorTorque = 10000f;

    public float Angle { get => _angle; set { _angle = value; Remake(); } }
    public float DampingRatio { get => _dampingRatio; set { _dampingRatio = Math.Max(0f, value); ApplySettingsIfMade(); } }
    public float Frequency { get => _frequency; set { _frequency = Math.Max(0f, value); ApplySettingsIfMade(); } }
    public bool UseMotor { get => _useMotor; set { _useMotor = value; ApplySettingsIfMade(); } }

    /// <summary>Wheel motor speed in degrees per second.</summary>
    public float MotorSpeed { get => _motorSpeed; set { _motorSpeed = value; ApplySettingsIfMade(); } }
    public float MaxMotorTorque { get => _maxMotorTorque; set { _maxMotorTorque = value; ApplySettingsIfMade(); } }

    /// <summary>How far the wheel has moved along the suspension axis from the anchor, in world units.</summary>
    public float JointTranslation => AetherJoint is WheelJoint w ? w.JointTranslation : 0f;

    public override void CopyFrom(Joint2D other)
    {
        if (other is WheelJoint2D w)
        {
            _angle = w._angle; _dampingRatio = w._dampingRatio; _frequency = w._frequency;
            _useMotor = w._useMotor; _motorSpeed = w._motorSpeed; _maxMotorTorque = w._maxMotorTorque;
        }
        base.CopyFrom(other);
    }

    private protected override Joint Create(Body self, Body connected, AVector2 localSelf, AVector2 localConnected)
    {
        float a = _angle * AetherConvert.Deg2Rad;
        var anchorWorld = self.GetWorldPoint(localSelf);
        var joint = new WheelJoint(self, connected, anchorWorld, new AVector2(MathF.Cos(a), MathF.Sin(a)), true)
        {
            LocalAnchorA = localSelf,
            LocalAnchorB = localConnected,
        };
        return joint;
    }

    private protected override void ApplySettings()
    {
        var w = (WheelJoint)AetherJoint!;
        w.Frequency = _frequency;
        w.DampingRatio = _dampingRatio;
        w.MotorEnabled = _useMotor;
        w.MotorSpeed = _motorSpeed * AetherConvert.Deg2Rad;
        w.MaxMotorTorque = _maxMotorTorque;
        w.BodyA.Awake = true;
        w.BodyB.Awake = true;
    }
}
