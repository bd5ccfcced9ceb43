namespace FlockDash.Engine;

/// <summary>How a rigid body moves: by forces and contacts, by its velocity only, or not at all.</summary>
public enum RigidBodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// How a dynamic body meets static and kinematic colliders. Discrete: contacts are found where the
/// body stands after each step, so a fast body sinks into what it hits before being pushed out (and
/// can pass through something thinner than its step). Continuous: the body is swept along its step
/// and stops on the surface it reaches first.
/// </summary>
public enum CollisionDetectionMode2D { Discrete, Continuous }

/// <summary>Force: a push spread over the physics step (newtons). Impulse: an instant change of momentum (N·s).</summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>
/// One point where two colliders touch, as seen by the object whose hook receives it:
/// <see cref="Collider"/> is the other object's collider, <see cref="OtherCollider"/> this object's own,
/// and <see cref="Normal"/> points from the other collider towards this one (the way this object is pushed).
/// </summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, Collider2D Collider, Collider2D OtherCollider);

/// <summary>
/// A solid contact between two colliders, handed to OnCollisionEnter2D / Stay / Exit. The convention:
/// in the hook of object A touching object B, <see cref="Collider"/> is B's collider and
/// <see cref="OtherCollider"/> is A's own; <see cref="Rigidbody"/> is B's body (null when B's collider
/// is static) and <see cref="OtherRigidbody"/> A's. Each contact point follows the same convention,
/// and its normal points from B towards A. <see cref="RelativeVelocity"/> is B's velocity minus A's,
/// taken when the contact began for Enter and at the end of the step for Stay and Exit.
/// Exit carries no contact points. The engine reuses one instance for every hook call: read it in
/// the hook, never keep it.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D[] _points = new ContactPoint2D[4];
    private int _count;

    internal Collision2D() { }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>This object's own collider, the one that touched.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public RigidBody2D? Rigidbody { get; private set; }

    /// <summary>This collider's body, or null when it is static.</summary>
    public RigidBody2D? OtherRigidbody { get; private set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.SceneObject.Transform;

    public Vector2 RelativeVelocity { get; private set; }

    public int ContactCount => _count;

    /// <summary>The contact points, valid only during the hook.</summary>
    public ReadOnlySpan<ContactPoint2D> Contacts => new(_points, 0, _count);

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {_count} contact points");
        return _points[index];
    }

    internal void Reset(Collider2D other, Collider2D own, Vector2 relativeVelocity)
    {
        Collider = other;
        OtherCollider = own;
        Rigidbody = other.AttachedRigidbody;
        OtherRigidbody = own.AttachedRigidbody;
        RelativeVelocity = relativeVelocity;
        _count = 0;
    }

    internal void AddPoint(in ContactPoint2D point)
    {
        if (_count == _points.Length) Array.Resize(ref _points, _count * 2);
        _points[_count++] = point;
    }
}

/// <summary>What a ray found: the nearest collider, the point and surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool IsHit => Collider != null;
    public RigidBody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.SceneObject.Transform;

    /// <summary>Lets a hit read as a condition: <c>if (Physics2D.Raycast(...))</c>.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}

/// <summary>Angle limits of a hinge, in degrees.</summary>
public record struct JointAngleLimits2D(float Min, float Max);

/// <summary>A joint motor: target speed in degrees per second and the most torque it may use (N·m).</summary>
public record struct JointMotor2D(float MotorSpeed, float MaxMotorTorque);

/// <summary>
/// A wheel's spring: damping ratio (0 bounces for ever, 1 settles without overshoot), frequency in
/// hertz, and the angle of the travel axis in degrees from the body's x axis (90 = the body's up).
/// </summary>
public record struct JointSuspension2D(float DampingRatio, float Frequency, float Angle)
{
    public static JointSuspension2D Default => new(0.7f, 2f, 90f);
}
