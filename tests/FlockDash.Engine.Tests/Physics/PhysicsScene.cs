using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes: floors, boxes, balls, and a behaviour that records its contact hooks.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    protected readonly TestEngine Engine = new();
    public void Dispose() => Engine.Dispose();

    protected PhysicsWorld World => Engine.Context.GetService<PhysicsWorld>();

    protected static SceneObject Floor(float y = 0f, float halfWidth = 20f, int layer = 0, string name = "Floor")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(0f, y, 0f);
        o.AddComponent<EdgeCollider2D>(e => e.Points = new[] { new Vector2(-halfWidth, 0f), new Vector2(halfWidth, 0f) });
        return o;
    }

    protected static RigidBody2D Box(Vector2 position, Vector2? size = null, RigidbodyType2D type = RigidbodyType2D.Dynamic, int layer = 0, string name = "Box")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(position, 0f);
        var rb = o.AddComponent<RigidBody2D>(r => r.BodyType = type);
        o.AddComponent<BoxCollider2D>(b => b.Size = size ?? Vector2.One);
        return rb;
    }

    protected static RigidBody2D Ball(Vector2 position, float radius = 0.5f, int layer = 0, string name = "Ball")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(position, 0f);
        var rb = o.AddComponent<RigidBody2D>();
        o.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        return rb;
    }

    protected static SceneObject StaticBox(Vector2 position, Vector2 size, bool trigger = false, int layer = 0, string name = "Static")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(position, 0f);
        o.AddComponent<BoxCollider2D>(b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    protected static void AssertNear(float expected, float actual, float tolerance, string what)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected} ± {tolerance}, got {actual}");
}

/// <summary>Records every contact hook it receives, with copies of what the Collision2D said at that moment.</summary>
public sealed class ContactLog : Behaviour
{
    public sealed record Entry(string Hook, Collider2D Collider, Collider2D? Own, int Frame, ContactPoint2D[] Points, RigidBody2D? OtherBody, Vector2 RelativeVelocity);

    public readonly List<Entry> Entries = new();

    public int Count(string hook) => Entries.Count(e => e.Hook == hook);

    private void Add(string hook, Collider2D other, Collision2D? c = null)
        => Entries.Add(new Entry(hook, other, c?.OtherCollider, Time.FrameCount, c == null ? Array.Empty<ContactPoint2D>() : c.Contacts.ToArray(), c?.Rigidbody, c?.RelativeVelocity ?? default));

    protected override void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter", other);
    protected override void OnTriggerStay2D(Collider2D other) => Add("TriggerStay", other);
    protected override void OnTriggerExit2D(Collider2D other) => Add("TriggerExit", other);
    protected override void OnCollisionEnter2D(Collision2D c) => Add("CollisionEnter", c.Collider, c);
    protected override void OnCollisionStay2D(Collision2D c) => Add("CollisionStay", c.Collider, c);
    protected override void OnCollisionExit2D(Collision2D c) => Add("CollisionExit", c.Collider, c);
}
