using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>How a rigid body moves: under forces, only where it is told to, or not at all.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>Force: applied over the next physics step (newtons). Impulse: a change of momentum at once (newton seconds).</summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>
/// Surface settings shared by any number of colliders. Changing a field reaches every collider
/// using the material at the next physics step.
/// </summary>
public sealed class PhysicsMaterial2D
{
    private float _friction = DefaultFriction;
    private float _bounciness;

    public const float DefaultFriction = 0.4f;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(string name, float friction = DefaultFriction, float bounciness = 0f)
    {
        Name = name;
        _friction = friction;
        _bounciness = bounciness;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Coulomb friction, 0 (ice) and up; two surfaces combine as the square root of the product.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = Math.Max(0f, value); Version++; }
    }

    /// <summary>0 (no bounce) to 1 (perfectly elastic); two surfaces combine as the larger.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); Version++; }
    }

    internal int Version { get; private set; }

    public override string ToString() => $"PhysicsMaterial2D '{Name}' (friction {_friction}, bounciness {_bounciness})";
}

/// <summary>The nearest collider a ray met, or no hit (then every field is default and <see cref="Hit"/> false).</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public bool Hit => Collider != null;
    public Collider2D? Collider { get; }
    public RigidBody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;

    /// <summary>Where the ray met the collider's surface (the ray's origin when it started inside the collider).</summary>
    public Vector2 Point { get; }

    /// <summary>Surface normal at <see cref="Point"/>; against the ray when it started inside the collider.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>, in world units.</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> as a fraction of the ray's length.</summary>
    public float Fraction { get; }

    public static implicit operator bool(RaycastHit2D hit) => hit.Hit;

    public override string ToString() => Hit ? $"hit {Collider} at ({Point.X:0.###}, {Point.Y:0.###}), distance {Distance:0.###}" : "no hit";
}

internal static class AetherConvert
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
