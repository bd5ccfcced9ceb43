/*
 * Builds the floors, boxes and balls that the physics tests share and records the contact hooks
 * they cause. The builders make a SceneObject, place it, and only then add its components; they
 * return the component a test goes on to use, a rigid body for things that can move and a collider
 * for fixed ones. A ContactLog added to such an object stores its hooks in order, to be counted or
 * listed by name.
 */
namespace FlockDash.Engine.Tests.Physics;

/// <summary>Small physics set pieces for the tests: a floor, boxes and balls, on named layers.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// A line at height y without a rigid body, so a unit box resting on it has its centre at y +
    /// 0.5.
    /// </summary>
    public static EdgeCollider2D Floor(float y = 0f, float halfWidth = 50f, string? layer = null)
    {
        var o = new SceneObject("Floor");
        if (layer != null) o.Layer = LayerMask.NameToLayer(layer);
        o.Transform.Position = new Vector3(0f, y, 0f);
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.Points = new[] { new Vector2(-halfWidth, 0f), new Vector2(halfWidth, 0f) };
        return edge;
    }

    /// <summary>
    /// The size is nullable because Vector2.One is not a compile-time constant and cannot be a
    /// default value; null gives a unit square.
    /// </summary>
    public static RigidBody2D Box(Vector2 position, Vector2? size = null, RigidBodyType2D type = RigidBodyType2D.Dynamic, string? layer = null, string name = "Box")
    {
        var o = new SceneObject(name);
        if (layer != null) o.Layer = LayerMask.NameToLayer(layer);
        o.Transform.Position = new Vector3(position, 0f);
        var rb = o.AddComponent<RigidBody2D>();
        rb.BodyType = type;
        o.AddComponent<BoxCollider2D>().Size = size ?? Vector2.One;
        return rb;
    }

    public static RigidBody2D Ball(Vector2 position, float radius = 0.5f, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(position, 0f);
        var rb = o.AddComponent<RigidBody2D>();
        o.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    /// <summary>
    /// Adds no rigid body, which is why a raycast hit on such a block reports none.
    /// </summary>
    public static BoxCollider2D StaticBox(Vector2 position, Vector2 size, string? layer = null, bool trigger = false, string name = "Block")
    {
        var o = new SceneObject(name);
        if (layer != null) o.Layer = LayerMask.NameToLayer(layer);
        o.Transform.Position = new Vector3(position, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Looked up on each use, so it follows the engine that is current and never holds on to an
    /// earlier test's world.
    /// </summary>
    public static PhysicsWorld World => EngineContext.Current.GetService<PhysicsWorld>();
}

/// <summary>Records every contact hook its object receives, copying what a hook may not keep.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// For trigger hooks OtherCollider is null, Points is empty and RelativeVelocity is zero.
    /// </summary>
    public readonly record struct Seen(string Hook, Collider2D Collider, Collider2D? OtherCollider, RigidBody2D? Rigidbody, ContactPoint2D[] Points, Vector2 RelativeVelocity);

    public readonly List<Seen> Events = new();

    /// <summary>
    /// Matches the exact hook names passed below, over everything logged so far; a misspelled name
    /// gives 0, not an error.
    /// </summary>
    public int Count(string hook) => Events.Count(e => e.Hook == hook);

    /// <summary>
    /// Evaluated lazily: finish the loop, or copy the result, before stepping again, since a new
    /// event would change the list during enumeration and make it throw.
    /// </summary>
    public IEnumerable<Seen> Of(string hook) => Events.Where(e => e.Hook == hook);

    private void Trigger(string hook, Collider2D other)
    {
        Events.Add(new Seen(hook, other, null, other.AttachedRigidbody, Array.Empty<ContactPoint2D>(), Vector2.Zero));
    }

    private void Collision(string hook, Collision2D c)
    {
        Events.Add(new Seen(hook, c.Collider, c.OtherCollider, c.Rigidbody, c.Contacts.ToArray(), c.RelativeVelocity));
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Trigger("TriggerEnter", other);
    protected override void OnTriggerStay2D(Collider2D other) => Trigger("TriggerStay", other);
    protected override void OnTriggerExit2D(Collider2D other) => Trigger("TriggerExit", other);
    protected override void OnCollisionEnter2D(Collision2D c) => Collision("CollisionEnter", c);
    protected override void OnCollisionStay2D(Collision2D c) => Collision("CollisionStay", c);
    protected override void OnCollisionExit2D(Collision2D c) => Collision("CollisionExit", c);
}
