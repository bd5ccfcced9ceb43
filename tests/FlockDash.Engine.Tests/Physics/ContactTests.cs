namespace FlockDash.Engine.Tests.Physics;

public class ContactTests : PhysicsTestBase
{
    [Fact]
    public void Trigger_EnterAndExitFireOnceEach_OnBothSides()
    {
        var zone = StaticBox(new Vector2(0f, 0f), new Vector2(2f, 2f), trigger: true, name: "zone");
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Ball(new Vector2(0f, 4f), radius: 0.25f);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        Engine.StepSeconds(3f); // falls through the zone and out below it

        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.Equal(1, ballLog.Count("TriggerEnter"));
        Assert.Equal(1, ballLog.Count("TriggerExit"));
        Assert.True(zoneLog.Count("TriggerStay") > 3);
        Assert.All(zoneLog.Entries, e => Assert.Same(ball.GetComponent<CircleCollider2D>(), e.Collider));
        Assert.All(ballLog.Entries, e => Assert.Same(zone.GetComponent<BoxCollider2D>(), e.Collider));
        Assert.Equal(0, zoneLog.Count("CollisionEnter"));
        Assert.True(ball.Transform.Position.Y < -2f, "a trigger blocks nothing");

        var order = zoneLog.Entries.Select(e => e.Hook).Distinct().ToArray();
        Assert.Equal(new[] { "TriggerEnter", "TriggerStay", "TriggerExit" }, order);
    }

    [Fact]
    public void CollisionContactPoints_LieOnTheTouchingFaces_AndEachSideSeesItselfAsOtherCollider()
    {
        var ground = StaticBox(new Vector2(0f, -0.5f), new Vector2(10f, 1f), name: "ground"); // top face at y = 0
        var groundLog = ground.AddComponent<ContactLog>();
        var box = Box(new Vector2(1f, 1f), size: new Vector2(1f, 1f));
        var boxLog = box.SceneObject.AddComponent<ContactLog>();
        Engine.StepSeconds(1.5f);

        var boxCollider = box.GetComponent<BoxCollider2D>()!;
        var groundCollider = ground.GetComponent<BoxCollider2D>()!;
        var inBox = Assert.Single(boxLog.Entries, e => e.Hook == "CollisionEnter");
        var inGround = Assert.Single(groundLog.Entries, e => e.Hook == "CollisionEnter");

        // in the box's hook the ground is the Collider and the box its own OtherCollider; mirrored for the ground
        Assert.Same(groundCollider, inBox.Collider);
        Assert.Same(boxCollider, inBox.Own);
        Assert.Null(inBox.OtherBody);
        Assert.Same(boxCollider, inGround.Collider);
        Assert.Same(groundCollider, inGround.Own);
        Assert.Same(box, inGround.OtherBody);

        Assert.Equal(2, inBox.Points.Length);
        foreach (var p in inBox.Points)
        {
            AssertNear(0f, p.Point.Y, 0.02f, "contact point on the ground's top face");
            Assert.InRange(p.Point.X, 0.45f, 1.55f);
            Assert.Same(groundCollider, p.Collider);
            Assert.Same(boxCollider, p.OtherCollider);
            AssertNear(1f, p.Normal.Y, 1e-3f, "normal points from the ground up into the box");
        }
        foreach (var p in inGround.Points)
        {
            Assert.Same(boxCollider, p.Collider);
            Assert.Same(groundCollider, p.OtherCollider);
            AssertNear(-1f, p.Normal.Y, 1e-3f, "normal points from the box down into the ground");
        }
        Assert.True(inBox.RelativeVelocity.Y > 1f, $"ground relative to the falling box moves up, got {inBox.RelativeVelocity}");
        Assert.True(boxLog.Count("CollisionStay") > 10);
    }

    [Fact]
    public void ContactHooks_AlsoReachTheBodysObject_WhenTheColliderIsOnAChild()
    {
        Floor(y: 0f);
        var root = new SceneObject("sheep");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        root.AddComponent<RigidBody2D>();
        var rootLog = root.AddComponent<ContactLog>();
        var feet = new SceneObject("feet");
        feet.Transform.SetParent(root.Transform, false);
        feet.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var feetCollider = feet.AddComponent<CircleCollider2D>(c => c.Radius = 0.25f);
        var feetLog = feet.AddComponent<ContactLog>();
        Engine.StepSeconds(2f);

        Assert.Same(root.GetComponent<RigidBody2D>(), feetCollider.AttachedRigidbody);
        AssertNear(0.75f, root.Transform.Position.Y, 0.03f, "the body rests on its child's circle");
        Assert.Equal(1, rootLog.Count("CollisionEnter"));
        Assert.Equal(1, feetLog.Count("CollisionEnter"));
        Assert.Same(feetCollider, rootLog.Entries[0].Own);
    }

    public enum EndBy { Destroy, DestroyImmediate, Disable, Deactivate }

    [Theory]
    [InlineData(EndBy.Destroy)]
    [InlineData(EndBy.DestroyImmediate)]
    [InlineData(EndBy.Disable)]
    [InlineData(EndBy.Deactivate)]
    public void EndingATouchingCollider_FiresExitOnTheOtherSide(EndBy how)
    {
        var ground = StaticBox(new Vector2(0f, -0.5f), new Vector2(10f, 1f), name: "ground");
        var box = Box(new Vector2(0f, 0.5f));
        var boxLog = box.SceneObject.AddComponent<ContactLog>();
        Engine.StepSeconds(0.5f);
        Assert.Equal(1, boxLog.Count("CollisionEnter"));

        var collider = ground.GetComponent<BoxCollider2D>()!;
        switch (how)
        {
            case EndBy.Destroy: Component.Destroy(collider); break;
            case EndBy.DestroyImmediate: Component.DestroyImmediate(collider); break;
            case EndBy.Disable: collider.Enabled = false; break;
            case EndBy.Deactivate: ground.SetActive(false); break;
        }
        Engine.StepSeconds(1f);

        var exit = Assert.Single(boxLog.Entries, e => e.Hook == "CollisionExit");
        Assert.Same(collider, exit.Collider);
        Assert.Empty(exit.Points);
        Assert.True(box.Transform.Position.Y < -1f, "the box falls once the ground is gone");
        Assert.Equal(1, boxLog.Count("CollisionEnter"));
    }

    [Fact]
    public void DestroyingAnObjectInItsOwnEnterHook_EndsTheContactCleanly()
    {
        Floor(y: 0f);
        var ball = Ball(new Vector2(0f, 1f));
        ball.SceneObject.AddComponent<DestroyOnContact>();
        var floorLog = SceneObject.Find("Floor")!.AddComponent<ContactLog>();
        Engine.StepSeconds(1f);

        Assert.True(ball.SceneObject.IsDestroyed);
        Assert.Equal(1, floorLog.Count("CollisionEnter"));
        Assert.Equal(1, floorLog.Count("CollisionExit"));
        Assert.Equal(0, World.TouchingPairCount);
        Assert.Equal(1, World.ColliderCount);
    }

    [Fact]
    public void AColliderBecomingATrigger_SwitchesTheContactFromCollisionToTrigger()
    {
        var ground = StaticBox(new Vector2(0f, -0.5f), new Vector2(10f, 1f), name: "ground");
        var box = Box(new Vector2(0f, 0.5f));
        var log = box.SceneObject.AddComponent<ContactLog>();
        Engine.StepSeconds(0.2f);
        ground.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        Engine.StepSeconds(0.1f);

        Assert.Equal(1, log.Count("CollisionExit"));
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.True(log.Entries.FindIndex(e => e.Hook == "CollisionExit") < log.Entries.FindIndex(e => e.Hook == "TriggerEnter"));
    }

    [Fact]
    public void AFaultyHook_IsLogged_AndTheOtherSideStillHearsOfTheContact()
    {
        Floor(y: 0f);
        var ball = Ball(new Vector2(0f, 1f));
        ball.SceneObject.AddComponent<ThrowingHook>();
        var floorLog = SceneObject.Find("Floor")!.AddComponent<ContactLog>();
        Engine.StepSeconds(1f);

        Assert.Equal(1, floorLog.Count("CollisionEnter"));
        Assert.Contains(Engine.Log.Tail, l => l.Message.Contains("ThrowingHook.OnCollisionEnter2D") && l.Message.Contains("contact went wrong"));
    }

    [Fact]
    public void ContactHooks_ReachDisabledBehaviours()
    {
        Floor(y: 0f);
        var ball = Ball(new Vector2(0f, 1f));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        log.Enabled = false;
        Engine.StepSeconds(1f);
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    private sealed class DestroyOnContact : Behaviour
    {
        protected override void OnCollisionEnter2D(Collision2D collision) => SceneObject.DestroyImmediate(SceneObject);
    }

    private sealed class ThrowingHook : Behaviour
    {
        protected override void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("contact went wrong");
    }
}
