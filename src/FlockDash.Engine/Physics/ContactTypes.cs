namespace FlockDash.Engine;

/// <summary>One point where two solid colliders touch, as seen from one side of the contact.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider)
    {
        Point = point;
        Normal = normal;
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The contact point in world units, on (or within a centimetre of) the touching faces.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal pointing from <see cref="Collider"/> (the other one) towards <see cref="OtherCollider"/> (this one): "away from what I hit".</summary>
    public Vector2 Normal { get; }

    /// <summary>The collider that was hit: the other object's, same as <see cref="Collision2D.Collider"/>.</summary>
    public Collider2D Collider { get; }

    /// <summary>The collider of the object whose hook receives this point, same as <see cref="Collision2D.OtherCollider"/>.</summary>
    public Collider2D OtherCollider { get; }
}

/// <summary>
/// A solid contact between two colliders, handed to OnCollisionEnter2D / Stay2D / Exit2D.
/// Convention: in the hook of object A touching object B, <see cref="Collider"/> is B's collider
/// (the one that was hit) and <see cref="OtherCollider"/> is A's own; <see cref="Rigidbody"/> is
/// B's body and every <see cref="ContactPoint2D"/> follows the same convention, its normal
/// pointing from B towards A. Both sides of a contact get their own, mirrored Collision2D.
/// The object is reused by the physics world from step to step: read it inside the hook and
/// do not keep it. An exit carries no contact points, and its colliders may already be
/// disabled or destroyed (that is often why the contact ended).
/// </summary>
public sealed partial class Collision2D
{
    private ContactPoint2D[] _contacts = new ContactPoint2D[2];
    private int _contactCount;

    internal Collision2D() { }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>This object's own collider, the one that touched <see cref="Collider"/>.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The body the other collider is attached to, or null for a static collider.</summary>
    public RigidBody2D? Rigidbody { get; internal set; }

    /// <summary>The body this object's collider is attached to, or null.</summary>
    public RigidBody2D? OtherRigidbody { get; internal set; }

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body minus velocity of this one, taken before the step that reported the contact.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public int ContactCount => _contactCount;

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"this collision has {_contactCount} contact points");
        return _contacts[index];
    }

    /// <summary>The contact points of this step; valid only inside the hook.</summary>
    public ReadOnlySpan<ContactPoint2D> Contacts => new(_contacts, 0, _contactCount);

    internal void ClearContacts() => _contactCount = 0;

    internal void AddContact(in ContactPoint2D point)
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[_contactCount++] = point;
    }
}
