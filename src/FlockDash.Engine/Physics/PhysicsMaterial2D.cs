namespace FlockDash.Engine;

/// <summary>
/// Surface values shared by any number of colliders. Two touching surfaces use the geometric
/// mean of their frictions and the larger of their bouncinesses. Changes reach every collider
/// that uses the material before the next physics step.
/// </summary>
public sealed class PhysicsMaterial2D
{
    public const float DefaultFriction = 0.4f;

    private float _friction = DefaultFriction;
    private float _bounciness;

    public PhysicsMaterial2D(string name = "Material") => Name = name;

    public PhysicsMaterial2D(string name, float friction, float bounciness) : this(name)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }

    /// <summary>Coulomb friction, 0 (ice) and up.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = value < 0f || float.IsNaN(value) ? 0f : value; Version++; }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = value < 0f || float.IsNaN(value) ? 0f : value; Version++; }
    }

    /// <summary>Bumped on every change; colliders compare it to pick changes up.</summary>
    internal int Version { get; private set; }

    public override string ToString() => $"PhysicsMaterial2D '{Name}' (friction {_friction}, bounciness {_bounciness})";
}
