using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace FlockDash.Engine;

/// <summary>
/// A collision shape on an object, in the object's local space (so it follows the object's scale and
/// rotation). It moves with the nearest <see cref="RigidBody2D"/> on its object or a parent; with none
/// it is static. A trigger reports overlaps (OnTriggerEnter2D / Stay / Exit) and pushes nothing; a solid
/// collider reports OnCollisionEnter2D / Stay / Exit (see <see cref="Collision2D"/> for which side is
/// which). Hooks go to the enabled behaviours of the collider's object and of its body's object, right
/// after the physics step: Enter in the step the contact began, Stay in every later step while it
/// lasts (a resting body included), Exit in the step it ended. Contacts are found only when at least
/// one of the two bodies is dynamic (kinematic and static colliders ignore each other). What it
/// collides with follows its object's layer and the project's collision matrix. Disabling the
/// collider, deactivating its object or destroying it while it touches something ends the contact:
/// the other side hears Exit, about the collider that went away, after the next step.
/// Shape changes take effect before the next step or query.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private PhysicsMaterial2D? _material;
    private Vector2 _offset;
    private float _density = 1f;

    internal PhysicsWorld? World;
    internal int Id;
    internal RigidBody2D? Attached;
    internal Body? StaticBody;
    internal readonly List<Fixture> Fixtures = new(1);
    /// <summary>The shape proxies of each fixture's children, for the continuous sweep; built with the fixtures.</summary>
    internal List<DistanceProxy[]>? Proxies;
    /// <summary>What the fixtures were built from (see <see cref="ColliderRecycler"/>); empty with no fixtures.</summary>
    internal List<float>? Recipe;
    internal bool Registered;
    internal bool Dirty = true;
    internal long ChainStamp = AetherMath.ChainBroken;
    internal Matrix3x2 BuiltRelative;
    internal int MaterialVersion = -1;
    internal PhysicsMaterial2D? AppliedMaterial;
    internal int FilterLayer = -1;
    internal bool FilterParked;
    /// <summary>Whether the fixtures were built as a trigger (see <see cref="PhysicsWorld.IsTrigger"/>).</summary>
    internal bool BuiltTrigger;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Dirty = true; } }
    }

    /// <summary>The surface; null uses the body's material, then the default (friction 0.4, no bounce).</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; Dirty = true; } }
    }

    /// <summary>Mass per square metre, used only by bodies with <see cref="RigidBody2D.UseAutoMass"/>.</summary>
    public float Density
    {
        get => _density;
        set { float d = Math.Max(0f, value); if (_density != d) { _density = d; Dirty = true; } }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody2D? AttachedRigidbody => Attached;

    /// <summary>The world-space box around the shape, from the object's current transform.</summary>
    public Bounds Bounds => ComputeBounds(Transform.LocalToWorldMatrix);

    /// <summary>
    /// Takes over another collider's settings: trigger flag, material, offset and density, and the
    /// shape when the other is of the same kind. Used by pooled objects that copy a template's
    /// collider at every spawn.
    /// </summary>
    public virtual void CopyFrom(Collider2D source)
    {
        IsTrigger = source._isTrigger;
        SharedMaterial = source._material;
        Offset = source._offset;
        Density = source._density;
    }

    /// <summary>
    /// Has the physics build copies of this collider's shape as it would be built now and keep them,
    /// until <paramref name="count"/> kept shapes could serve it, so that colliders given this shape
    /// later (pooled objects at their spawns, a sheep's ducking box) take one instead of building it
    /// during play. The collider itself and the world stay as they are. For set-up time: it allocates.
    /// </summary>
    public void KeepSpareShapes(int count)
    {
        if (count <= 0) return;
        var world = World ?? SceneObject.Graph.Context.GetService<PhysicsWorld>();
        world.KeepSpareShapes(this, count);
    }

    /// <summary>True when the world point lies inside the shape (edges contain no points).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!Registered) return false;
        World!.Flush();
        var p = point.ToAether();
        for (int i = 0; i < Fixtures.Count; i++)
            if (Fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Adds the collision shapes, mapped into the body's frame by <paramref name="toBody"/>.</summary>
    internal abstract void BuildShapes(Matrix3x2 toBody, float density, List<Shape> into);

    internal abstract Bounds ComputeBounds(Matrix3x2 localToWorld);

    /// <summary>Adds the measures of this kind of shape (size, radius, points) to its recipe.</summary>
    internal abstract void WriteShapeRecipe(List<float> into);

    /// <summary>Shape setters call this so the fixtures are rebuilt before the next step or query.</summary>
    protected void ShapeChanged() => Dirty = true;

    protected sealed override void Awake()
    {
        var rb = PhysicsWorld.FindBody(this);
        if (rb != null) SceneObject.Graph.Context.GetService<PhysicsWorld>().MakeRoomForColliders(rb);
    }

    protected sealed override void OnEnable()
    {
        World = SceneObject.Graph.Context.GetService<PhysicsWorld>();
        World.AddCollider(this);
    }

    protected sealed override void OnDisable() => World?.ParkCollider(this);

    protected sealed override void OnDestroy() => World?.RemoveCollider(this);

    internal PhysicsMaterial2D? EffectiveMaterial => _material ?? Attached?.SharedMaterial;

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
