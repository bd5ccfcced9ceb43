using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace FlockDash.Engine;

/// <summary>
/// A collision shape on a scene object. It attaches to the nearest <see cref="RigidBody2D"/> on
/// its object or a parent, and moves with it; with no body anywhere above it, it is static and
/// follows its own transform. The shape is scaled and placed by the object's transform
/// (relative to the body's object), plus <see cref="Offset"/>. The object's layer decides what it
/// collides with and which ray casts see it. A trigger reports overlaps (OnTriggerEnter2D ...)
/// and blocks nothing; a solid collider reports collisions (OnCollisionEnter2D ...).
/// Enabling, disabling, adding and destroying colliders works at any time outside the physics step.
/// </summary>
public abstract partial class Collider2D : Behaviour
{
    private bool _isTrigger;
    private PhysicsMaterial2D? _material;
    private Vector2 _offset;
    private float _density = 1f;

    internal PhysicsWorld? World;
    internal int Id;
    internal int ListIndex = -1;
    internal RigidBody2D? Attached;
    internal Body? OwnBody;
    internal readonly List<Fixture> Fixtures = new(1);
    internal Matrix3x2 BuiltMatrix;
    internal bool Built;
    internal ulong SyncSignature;
    internal ulong ParentSignature;
    internal int MaterialVersion = -1;
    internal PhysicsMaterial2D? AppliedMaterial;
    internal bool PendingAttach;

    internal Body? HostBody => Attached?.Body ?? OwnBody;

    /// <summary>A trigger reports overlaps and lets everything pass through.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            for (int i = 0; i < Fixtures.Count; i++) Fixtures[i].IsSensor = value;
            if (Attached?.Body is { } b) b.Awake = true;
        }
    }

    /// <summary>The surface material, shared with other colliders; null uses friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _material;
        set { _material = value; World?.ApplyMaterial(this); }
    }

    /// <summary>Local offset of the shape from the object's origin.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; ShapeChanged(); }
    }

    /// <summary>Relative density, used only to spread mass between the colliders of one body.</summary>
    public float Density
    {
        get => _density;
        set { _density = Math.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody2D? AttachedRigidbody
    {
        get
        {
            if (World != null && !PendingAttach) return Attached;
            return PhysicsWorld.FindBodyFor(this);
        }
    }

    /// <summary>The world-space box around the shape (also for disabled colliders and template prototypes).</summary>
    public Bounds Bounds => ComputeBounds(Transform.LocalToWorldMatrix);

    /// <summary>
    /// Takes over another collider's settings: trigger flag, material, offset, density and, when
    /// the other collider is of the same kind, its shape. Pooled objects use it to become a copy of
    /// a template at every spawn.
    /// </summary>
    public virtual void CopyFrom(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        IsTrigger = other._isTrigger;
        _material = other._material;
        _offset = other._offset;
        _density = other._density;
        CopyShapeFrom(other);
        World?.ApplyMaterial(this);
        ShapeChanged();
    }

    /// <summary>Copies the shape fields when the other collider is of the same kind; no rebuild.</summary>
    protected abstract void CopyShapeFrom(Collider2D other);

    /// <summary>Adds the shapes of this collider, mapped by <paramref name="toBody"/> (collider local space to body space).</summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes);

    internal abstract Bounds ComputeBounds(in Matrix3x2 localToWorld);

    /// <summary>Rebuilds the fixtures after a change of size, offset, radius or points.</summary>
    protected void ShapeChanged()
    {
        if (World != null && !PendingAttach) World.Rebuild(this);
    }

    /// <summary>True when the point (world) is inside the shape; edges have no inside.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.SyncTransforms();
        var p = point.ToAether();
        for (int i = 0; i < Fixtures.Count; i++)
            if (Fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    protected sealed override void OnEnable() => SceneObject.Graph.Context.GetService<PhysicsWorld>().AddCollider(this);
    protected sealed override void OnDisable() => World?.RemoveCollider(this);
    protected sealed override void OnDestroy() => World?.ForgetCollider(this);

    internal static Vector2 ScaleOf(in Matrix3x2 m)
        => new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}
