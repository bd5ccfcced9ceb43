/*
 * Checks which contact hooks fire, how often, in what order and with what data, when colliders
 * touch, part, or are taken away while touching. Each test starts its own TestEngine before it
 * builds a scene with the PhysicsScene helpers, puts a ContactLog or a small behaviour on the
 * objects, steps, and then reads what was recorded. Floor and StaticBox hand back the collider,
 * while Box and Ball hand back the rigid body, which is why the asserts compare some results
 * directly and fetch others with GetComponent. Hooks report from the receiver's point of view, so
 * the two logs of one contact mirror each other.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void TriggerEnterAndExit_FireOnceEach_OnBothObjects()
    {
        using var e = new TestEngine();
        var trigger = PhysicsScene.StaticBox(new Vector2(3f, 0f), new Vector2(1f, 4f), trigger: true, name: "Gate");
        var gateLog = trigger.SceneObject.AddComponent<ContactLog>();
        var runner = PhysicsScene.Ball(new Vector2(0f, 0f), 0.25f, "Runner");
        // With no gravity the ball keeps its height and speed, and 3 seconds take it to x 9, well
        // past the gate.
        runner.GravityScale = 0f;
        runner.Velocity = new Vector2(3f, 0f);
        var runnerLog = runner.SceneObject.AddComponent<ContactLog>();

        e.StepSeconds(3f);

        Assert.Equal(1, gateLog.Count("TriggerEnter"));
        Assert.Equal(1, gateLog.Count("TriggerExit"));
        Assert.Equal(1, runnerLog.Count("TriggerEnter"));
        Assert.Equal(1, runnerLog.Count("TriggerExit"));
        // The gate spans x 2.5 to 3.5, so a ball of radius 0.25 overlaps it from 2.25 to 3.75.
        // That is 1.5 units at speed 3, or half a second: about 30 steps, with room on both sides
        // of the range.
        Assert.InRange(gateLog.Count("TriggerStay"), 5, 40);
        Assert.All(gateLog.Events, ev => Assert.Same(runner.GetComponent<CircleCollider2D>(), ev.Collider));
        Assert.All(runnerLog.Events, ev => Assert.Same(trigger, ev.Collider));
        Assert.Equal(0, gateLog.Count("CollisionEnter"));
        Assert.Equal(3f, runner.Velocity.X, 4); // a trigger pushes nothing
        // Distinct folds the repeated Stay events into one, leaving the order in which the hooks
        // first appeared.
        var order = gateLog.Events.Select(ev => ev.Hook).Distinct().ToArray();
        Assert.Equal(new[] { "TriggerEnter", "TriggerStay", "TriggerExit" }, order);
    }

    [Fact]
    public void Triggers_NeitherHoldNorSlowWhatPassesThem()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        PhysicsScene.StaticBox(new Vector2(-3f, 2f), new Vector2(2f, 4f), trigger: true, name: "Cloud");
        // This ball starts inside the cloud, which spans y 0 to 4, and its twin falls from the
        // same height in open air. The single Enter expected below shows that an overlap present
        // from the start counts as entering.
        var inCloud = PhysicsScene.Ball(new Vector2(-3f, 3f), 0.25f, "InCloud");
        var inAir = PhysicsScene.Ball(new Vector2(3f, 3f), 0.25f, "InAir");
        var ghost = PhysicsScene.Ball(new Vector2(6f, 1f), 0.25f, "Ghost");
        // Here the trigger is the moving side: the floor is solid, yet the ball must fall through
        // it. Held by the floor, it would stop at 0.25.
        ghost.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        var cloudLog = inCloud.SceneObject.AddComponent<ContactLog>();

        for (int i = 0; i < 60; i++)
        {
            e.Step();
            // falling inside a trigger is free flight, to the same point as falling beside it
            Assert.Equal(inAir.Transform.Position.Y, inCloud.Transform.Position.Y, 5);
        }

        Assert.Equal(1, cloudLog.Count("TriggerEnter"));
        Assert.True(ghost.Transform.Position.Y < -0.5f, $"a trigger ball rests at {ghost.Transform.Position.Y} on the floor");
    }

    /// <summary>
    /// Pins down the convention for both receivers: Collider and Rigidbody are the other side's,
    /// OtherCollider is the receiver's own, and the normal points towards the receiver.
    /// </summary>
    [Fact]
    public void CollisionContactPoints_LieOnTheTouchingFaces_AndFollowTheConvention()
    {
        using var e = new TestEngine();
        var floor = PhysicsScene.Floor(0f);
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var box = PhysicsScene.Box(new Vector2(2f, 1.5f), new Vector2(1f, 1f));
        var boxCollider = box.GetComponent<BoxCollider2D>()!;
        var boxLog = box.SceneObject.AddComponent<ContactLog>();

        e.StepSeconds(2f);

        var enter = Assert.Single(boxLog.Of("CollisionEnter"));
        Assert.Same(floor, enter.Collider);          // the other object's collider
        Assert.Same(boxCollider, enter.OtherCollider); // the box's own
        Assert.Null(enter.Rigidbody);                  // the floor is static
        // The velocity is the other side's minus the receiver's: 0 for the floor minus the box's
        // negative fall speed gives a positive Y.
        Assert.True(enter.RelativeVelocity.Y > 3f, $"relative velocity {enter.RelativeVelocity}"); // the floor came up at the falling box
        var floorEnter = Assert.Single(floorLog.Of("CollisionEnter"));
        Assert.Same(boxCollider, floorEnter.Collider);
        Assert.Same(floor, floorEnter.OtherCollider);
        Assert.Same(box, floorEnter.Rigidbody);

        // The last Stay is taken because the box has come to rest by then. A flat face on a
        // straight floor touches at its two corners, here x 1.5 and 2.5.
        var resting = boxLog.Of("CollisionStay").Last();
        Assert.Equal(2, resting.Points.Length);
        foreach (var p in resting.Points)
        {
            Assert.InRange(p.Point.Y, -0.02f, 0.02f);   // on the floor line, under the box's bottom face
            Assert.InRange(p.Point.X, 1.48f, 2.52f);
            Assert.Equal(0f, p.Normal.X, 3);
            Assert.Equal(1f, p.Normal.Y, 3);            // pushes the box up, away from the floor
            Assert.Same(floor, p.Collider);
            Assert.Same(boxCollider, p.OtherCollider);
        }
        // The same contact seen from the floor: the normal is turned round and points down.
        Assert.All(floorLog.Of("CollisionStay").Last().Points, p => Assert.Equal(-1f, p.Normal.Y, 3));
    }

    [Fact]
    public void SideContact_PointsLieOnTheSharedSideFace()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        PhysicsScene.StaticBox(new Vector2(0f, 1f), new Vector2(2f, 2f), name: "Wall"); // right face at x = 1
        var box = PhysicsScene.Box(new Vector2(3f, 0.5f));
        box.Velocity = new Vector2(-4f, 0f);
        var log = box.SceneObject.AddComponent<ContactLog>();

        e.StepSeconds(1f);

        // The box also touches the floor, whose Stay events land in the same log, so the wall's
        // are picked out by name.
        var wallContacts = log.Of("CollisionStay").Where(ev => ev.Collider.Name == "Wall").Last();
        Assert.NotEmpty(wallContacts.Points);
        foreach (var p in wallContacts.Points)
        {
            Assert.InRange(p.Point.X, 0.98f, 1.02f);
            // stopped hard by the wall while the floor holds its foot back, the box may tip a few
            // degrees towards it, lifting its top corner a little above 1
            Assert.InRange(p.Point.Y, -0.02f, 1.06f);
            // The wall is on the left, so the normal that pushes the box away from it points to
            // +x.
            Assert.Equal(1f, p.Normal.X, 3);
        }
    }

    /// <summary>
    /// The first five values take away the static block, the last two the box's side of the
    /// contact. The enum is public because a public test method takes it as a parameter, and C#
    /// rejects a less accessible type there.
    /// </summary>
    public enum Ending { DestroyCollider, DestroyObject, DestroyObjectImmediate, DisableCollider, DeactivateObject, DisableMovingCollider, StopSimulatingBody }

    /// <summary>
    /// Brings two colliders into contact, ends it in one of several ways without moving them apart,
    /// and expects one Exit on the side that remains. The flag runs the same ending on a trigger
    /// overlap instead of a solid contact.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyCollider, false)]
    [InlineData(Ending.DestroyObject, false)]
    [InlineData(Ending.DestroyObjectImmediate, false)]
    [InlineData(Ending.DisableCollider, false)]
    [InlineData(Ending.DeactivateObject, false)]
    [InlineData(Ending.DestroyCollider, true)]
    [InlineData(Ending.DestroyObject, true)]
    [InlineData(Ending.DisableCollider, true)]
    [InlineData(Ending.DeactivateObject, true)]
    [InlineData(Ending.DisableMovingCollider, false)]
    [InlineData(Ending.DisableMovingCollider, true)]
    [InlineData(Ending.StopSimulatingBody, false)]
    public void EndingATouchingCollider_FiresExitOnce(Ending ending, bool trigger)
    {
        using var e = new TestEngine();
        var block = PhysicsScene.StaticBox(new Vector2(0f, 0f), new Vector2(4f, 1f), trigger: trigger);
        // A solid block's top is at 0.5, so a box centred at 1 starts exactly on it. For a trigger
        // the box is centred inside the block, and gravity is turned off below so that it stays
        // there.
        var box = PhysicsScene.Box(new Vector2(0f, trigger ? 0f : 1f));
        if (trigger) box.GravityScale = 0f;
        var log = box.SceneObject.AddComponent<ContactLog>();
        var blockLog = block.SceneObject.AddComponent<ContactLog>();
        string exit = trigger ? "TriggerExit" : "CollisionExit";
        e.Step(30);
        Assert.Equal(1, log.Count(trigger ? "TriggerEnter" : "CollisionEnter"));
        // Taken before the ending, so that the exact comparison at the end can show that the box
        // has not moved since.
        float restingY = box.Transform.Position.Y;

        switch (ending)
        {
            case Ending.DestroyCollider: Component.Destroy(block); break;
            case Ending.DestroyObject: SceneObject.Destroy(block.SceneObject); break;
            case Ending.DestroyObjectImmediate: SceneObject.DestroyImmediate(block.SceneObject); break;
            case Ending.DisableCollider: block.Enabled = false; break;
            case Ending.DeactivateObject: block.SceneObject.SetActive(false); break;
            case Ending.DisableMovingCollider: box.GetComponent<BoxCollider2D>()!.Enabled = false; break;
            case Ending.StopSimulatingBody: box.Simulated = false; break;
        }
        e.Step(30);

        bool boxSideEnded = ending is Ending.DisableMovingCollider or Ending.StopSimulatingBody;
        // the side that is still there hears Exit once, about the collider that went away
        var (listener, gone) = boxSideEnded ? (blockLog, (Collider2D)box.GetComponent<BoxCollider2D>()!) : (log, block);
        Assert.Equal(1, listener.Count(exit));
        Assert.Same(gone, listener.Of(exit).Single().Collider);
        // Exit must also be the final event: a Stay arriving after it would mean that the contact
        // was still being tracked.
        Assert.Equal(exit, listener.Events.Last().Hook);
        // Trigger cases are left out because their box has no gravity. In the solid cases the box
        // rested at about 1 and has had 30 steps to fall.
        if (!trigger && ending != Ending.StopSimulatingBody) Assert.True(box.Transform.Position.Y < 0.5f, "the box did not fall once the contact was gone");
        if (ending == Ending.StopSimulatingBody) Assert.Equal(restingY, box.Transform.Position.Y); // out of the simulation: it does not fall either
    }

    [Fact]
    public void ReenabledCollider_EntersAgain()
    {
        using var e = new TestEngine();
        var block = PhysicsScene.StaticBox(Vector2.Zero, new Vector2(4f, 1f), trigger: true);
        var log = block.SceneObject.AddComponent<ContactLog>();
        var box = PhysicsScene.Box(Vector2.Zero);
        // Nothing moves in this test, so the overlap ends and begins again only through the
        // Enabled switch.
        box.GravityScale = 0f;
        e.Step(5);

        block.Enabled = false;
        e.Step(5);
        block.Enabled = true;
        e.Step(5);

        // Stay events are dropped as their number does not matter here. The exact list also fails
        // on a second Exit or an extra Enter.
        Assert.Equal(new[] { "TriggerEnter", "TriggerExit", "TriggerEnter" },
            log.Events.Where(ev => ev.Hook != "TriggerStay").Select(ev => ev.Hook).ToArray());
    }

    /// <summary>
    /// The body is on the parent and the only moving collider on its child. Both objects must hear
    /// the hook once, and both get the same contact data.
    /// </summary>
    [Fact]
    public void Hooks_ReachTheBodysObject_WhenTheColliderIsOnAChild()
    {
        using var e = new TestEngine();
        var floor = PhysicsScene.Floor(0f);
        var sheep = new SceneObject("Sheep");
        sheep.Transform.Position = new Vector3(0f, 2f, 0f);
        sheep.AddComponent<RigidBody2D>();
        var sheepLog = sheep.AddComponent<ContactLog>();
        var feet = new SceneObject("Feet");
        // The child is attached before it gets its collider, so the collider can find the body on
        // its parent when it is added.
        feet.Transform.SetParent(sheep.Transform, keepWorldPosition: false);
        feet.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var feetCollider = feet.AddComponent<CircleCollider2D>();
        feetCollider.Radius = 0.25f;
        var feetLog = feet.AddComponent<ContactLog>();

        e.StepSeconds(2f);

        Assert.Same(sheep.GetComponent<RigidBody2D>(), feetCollider.AttachedRigidbody);
        Assert.Equal(1, sheepLog.Count("CollisionEnter"));
        Assert.Equal(1, feetLog.Count("CollisionEnter"));
        Assert.Same(floor, sheepLog.Of("CollisionEnter").Single().Collider);
        // Although the parent receives this hook, its own side is still reported as the child's
        // collider, which tells a body with several colliders which one was hit.
        Assert.Same(feetCollider, sheepLog.Of("CollisionEnter").Single().OtherCollider);
        // The circle's bottom is 0.5 + 0.25 = 0.75 below the parent, so that is the parent's
        // resting height.
        Assert.InRange(sheep.Transform.Position.Y, 0.74f, 0.78f); // feet (radius 0.25, 0.5 below) on the floor
    }

    [Fact]
    public void FaultyHook_IsLogged_AndTheOtherSideStillHearsIt()
    {
        using var e = new TestEngine();
        var floor = PhysicsScene.Floor(0f);
        floor.SceneObject.AddComponent<ThrowingHook>();
        var box = PhysicsScene.Box(new Vector2(0f, 1f));
        var log = box.SceneObject.AddComponent<ContactLog>();

        // The hook throws during one of these steps. The engine has to catch it, since an
        // exception leaving Step would end the test here.
        e.Step(60);

        Assert.Equal(1, log.Count("CollisionEnter"));
        // The entry must name both the hook and the object, so that a faulty behaviour can be
        // found from the log alone.
        Assert.Contains(e.Log.Tail, l => l.Level == LogLevel.Error && l.Message.Contains("OnCollisionEnter2D") && l.Message.Contains("Floor"));
    }

    private sealed class ThrowingHook : Behaviour
    {
        protected override void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The pickup is destroyed from within the hook that reports it, while contacts are still being
    /// handed out. The box must still get its one Exit, for an object that is already gone, and
    /// then fall on to rest on the floor at 0.5.
    /// </summary>
    [Fact]
    public void HookMayDestroyWhatItTouches()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        var pickup = PhysicsScene.StaticBox(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), trigger: true, name: "Grass");
        var box = PhysicsScene.Box(new Vector2(0f, 3f));
        var eater = box.SceneObject.AddComponent<DestroyOnTrigger>();

        e.StepSeconds(2f);

        Assert.True(pickup.SceneObject.IsDestroyed);
        Assert.Equal(1, eater.Entered);
        Assert.Equal(1, eater.Exited);
        Assert.InRange(box.Transform.Position.Y, 0.49f, 0.53f);
    }

    /// <summary>
    /// Destroys at once, not later in the frame, so the other object is already gone when the hook
    /// returns. The counters show that this neither repeats Enter nor loses Exit.
    /// </summary>
    private sealed class DestroyOnTrigger : Behaviour
    {
        public int Entered, Exited;
        protected override void OnTriggerEnter2D(Collider2D other) { Entered++; SceneObject.DestroyImmediate(other.SceneObject); }
        protected override void OnTriggerExit2D(Collider2D other) => Exited++;
    }
}
