/*
 * Checks that 2D colliders stay true to their scene objects, in place, shape, material and
 * contacts, while objects are moved, pooled, mirrored or rebuilt. Each test opens its own
 * TestEngine before it makes an object, builds the scene with PhysicsScene helpers or by hand,
 * changes something and usually steps the engine so that the physics world takes the change in.
 * Results are read from outside, through raycasts, resting heights and ContactLog counts. Some
 * tests also compare Fixtures by reference, to show that a physics shape was reused and not built
 * again.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Physics;

public sealed class Collider2DTests
{
    /// <summary>
    /// The offset 1 is scaled to 2 and turned a quarter, from (2, 0) to (0, 2), which puts the
    /// centre at (10, 7). The scaled extent of 4 x 1 swaps to 1 x 4. No step is run, so Bounds must
    /// follow the transform without one.
    /// </summary>
    [Fact]
    public void Bounds_FollowTheObjectsScaleRotationAndOffset()
    {
        using var e = new TestEngine();
        var o = new SceneObject("Sign");
        o.Transform.Position = new Vector3(10f, 5f, 0f);
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        o.Transform.Rotation = 90f;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 1f);
        box.Offset = new Vector2(1f, 0f);
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;

        var b = box.Bounds; // local 0..2 x -0.5..0.5, scaled to 0..4 x -0.5..0.5, turned a quarter
        Assert.Equal(10f, b.Center.X, 4);
        Assert.Equal(7f, b.Center.Y, 4);
        Assert.Equal(1f, b.Size.X, 4);
        Assert.Equal(4f, b.Size.Y, 4);
        // A circle cannot be stretched along one axis, so it grows evenly: radius 0.5 x 2 = 1, a
        // box of 2 x 2.
        Assert.Equal(new Vector2(2f, 2f), circle.Bounds.Size); // the larger scale
    }

    /// <summary>
    /// Plays through how a pooled block takes over a template's collider: drop the old one, add a
    /// new one, copy the settings. The runner sits inside the block's area with gravity off, so it
    /// overlaps each new collider without having to move.
    /// </summary>
    [Fact]
    public void PooledBlock_CopiesItsTemplatesColliderAtEverySpawn()
    {
        using var e = new TestEngine();
        var slippy = new PhysicsMaterial2D("Slippy", 0f, 0f);
        var template = new Template("Crate", root =>
        {
            var c = root.AddComponent<BoxCollider2D>();
            c.Size = new Vector2(2f, 1f);
            c.Offset = new Vector2(0f, 0.5f);
            c.IsTrigger = true;
        });
        var source = template.Prototype.GetComponent<BoxCollider2D>()!;
        var block = new SceneObject("Block");
        var log = block.AddComponent<ContactLog>();
        var runner = PhysicsScene.Box(new Vector2(0f, 0.5f), new Vector2(0.2f, 0.2f));
        runner.GravityScale = 0f;

        for (int spawn = 0; spawn < 3; spawn++)
        {
            // On the first round the block has no collider yet, so this call must cope with
            // finding nothing to destroy.
            Component.DestroyImmediate(block.GetComponent<BoxCollider2D>());
            var clone = block.AddComponent<BoxCollider2D>();
            clone.CopyFrom(source);
            // Set after the copy, so that the block's own material is what stands whatever the
            // template carries.
            clone.SharedMaterial = slippy;
            // Each collider has to live through some steps, or its contact with the runner would
            // not be reported before the next round removes it.
            e.Step(2);
        }

        var live = block.GetComponent<BoxCollider2D>()!;
        Assert.Single(block.GetComponents<BoxCollider2D>());
        Assert.Equal(new Vector2(2f, 1f), live.Size);
        Assert.Equal(new Vector2(0f, 0.5f), live.Offset);
        Assert.True(live.IsTrigger);
        Assert.Same(slippy, live.SharedMaterial);
        // each spawn's collider met the runner once and left when it was replaced
        Assert.Equal(3, log.Count("TriggerEnter"));
        // Three colliders came but only two were replaced: the last one still overlaps the runner.
        Assert.Equal(2, log.Count("TriggerExit"));
        // The template is only a source of settings and must not take part in the world: its
        // collider has no body, and a ray through the place where it would stand does not report
        // it.
        Assert.Null(template.Prototype.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.False(Physics2D.Raycast(new Vector2(0f, 5f), new Vector2(0f, -1f), 10f, Physics2D.AllLayers, hitTriggers: true).Collider == source);
    }

    /// <summary>
    /// A fixture is matched by shape, so a new collider of the same size gets the very fixture its
    /// predecessor gave up, even when it has turned into a trigger. A different height must not
    /// match. The ball shows that the reused fixture also behaves as its new owner asks: solid,
    /// then passable, then solid again.
    /// </summary>
    [Fact]
    public void RespawnedBlock_TakesBackTheFixtureOfTheSameShape_AndAChangedShapeGetsItsOwn()
    {
        using var e = new TestEngine();
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var first = block.AddComponent<BoxCollider2D>();
        first.Size = new Vector2(4f, 1f);
        e.Step();
        var fixture = Assert.Single(first.Fixtures);

        // the pooled block's next spawn: same shape, then a trigger of it, then a taller one
        Component.DestroyImmediate(first);
        var same = block.AddComponent<BoxCollider2D>();
        same.Size = new Vector2(4f, 1f);
        var ball = PhysicsScene.Ball(new Vector2(0f, 3f), 0.25f);
        e.StepSeconds(1.5f);
        Assert.Same(fixture, Assert.Single(same.Fixtures));
        // The block's centre is at 0.5 and its height is 1, so its top is at 1, and a ball of
        // radius 0.25 rests at 1.25.
        Assert.InRange(ball.Transform.Position.Y, 1.2f, 1.3f); // resting on the block's top at 1

        Component.DestroyImmediate(same);
        var trigger = block.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(4f, 1f);
        trigger.IsTrigger = true;
        e.StepSeconds(1f);
        Assert.Same(fixture, Assert.Single(trigger.Fixtures));
        Assert.True(ball.Transform.Position.Y < 0f, $"the ball rests at {ball.Transform.Position.Y} on a trigger");

        Component.DestroyImmediate(trigger);
        var taller = block.AddComponent<BoxCollider2D>();
        taller.Size = new Vector2(4f, 3f);
        // The ball fell through the trigger, so it is lifted above the taller block, and its
        // falling speed is cleared so that the drop starts from rest.
        ball.Transform.Position = new Vector3(0f, 4f, 0f);
        ball.Velocity = Vector2.Zero;
        e.StepSeconds(1.5f);
        Assert.NotSame(fixture, Assert.Single(taller.Fixtures));
        // The centre stays at 0.5 and the height is now 3, so the top is at 2 and the ball rests
        // at 2.25.
        Assert.InRange(ball.Transform.Position.Y, 2.2f, 2.3f); // on the taller block's top at 2
    }

    /// <summary>
    /// Spare shapes are prepared ahead for colliders that will come later. They must stay out of
    /// raycasts, the number asked for is a target and not an addition, and a collider that takes
    /// one must find it at its own place, not at the source's.
    /// </summary>
    [Fact]
    public void SpareShapesKeptAhead_ChangeNothingInTheWorld_AreNotKeptTwice_AndStandWhereTheColliderTakingOneIs()
    {
        using var e = new TestEngine();
        var world = PhysicsScene.World;
        var source = PhysicsScene.Box(new Vector2(0f, 0f), type: RigidBodyType2D.Kinematic, name: "Source");
        source.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var sourceBox = source.GetComponent<BoxCollider2D>()!;
        sourceBox.Size = new Vector2(2f, 1f);
        sourceBox.Offset = new Vector2(1f, 0.5f); // mirrored: x -2..0, y 0..1
        e.Step();
        var sourceFixture = Assert.Single(sourceBox.Fixtures);
        int before = world.SpareShapeCount;

        sourceBox.KeepSpareShapes(2);
        Assert.Equal(before + 2, world.SpareShapeCount);
        sourceBox.KeepSpareShapes(2); // as at every run: two are kept already
        Assert.Equal(before + 2, world.SpareShapeCount);
        Assert.Same(sourceFixture, Assert.Single(sourceBox.Fixtures));
        // The ray runs from x -6 to -3, short of the source's left edge at -2, so a hit could only
        // come from something that should not be there.
        Assert.Null(Physics2D.Raycast(new Vector2(-6f, 0.5f), new Vector2(1f, 0f), 3f, Physics2D.AllLayers, hitTriggers: true).Collider);

        // a block of the same shape, mirrored the same way, elsewhere: x 8..10, y 0..1
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(10f, 0f, 0f);
        block.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        block.AddComponent<RigidBody2D>().BodyType = RigidBodyType2D.Kinematic;
        var box = block.AddComponent<BoxCollider2D>(static b =>
        {
            b.Size = new Vector2(2f, 1f);
            b.Offset = new Vector2(1f, 0.5f);
        });
        e.Step();
        // The new block used one of the two spares, which leaves one.
        Assert.Equal(before + 1, world.SpareShapeCount);
        Assert.NotSame(sourceFixture, Assert.Single(box.Fixtures));

        var onTop = PhysicsScene.Ball(new Vector2(9f, 3f), 0.25f, "OnTop");
        // Mirrored, the block covers x 8..10. Without the mirroring it would cover 10..12 and
        // catch this ball at 11, so its fall shows that the shape lies on the correct side.
        var beside = PhysicsScene.Ball(new Vector2(11f, 3f), 0.25f, "Beside");
        e.StepSeconds(1.5f);
        Assert.InRange(onTop.Transform.Position.Y, 1.2f, 1.3f); // resting on the block's top at 1
        Assert.True(beside.Transform.Position.Y < 0f, $"the ball beside the block rests at {beside.Transform.Position.Y}");
        Assert.Same(box, Physics2D.Raycast(new Vector2(6f, 0.5f), new Vector2(1f, 0f), 3f, Physics2D.AllLayers, hitTriggers: true).Collider);
    }

    /// <summary>
    /// Copying must give the block points of its own. Low and high both have two points, so an
    /// array taken over from low could be overwritten by the copy of high, which the check on
    /// low.Points would reveal.
    /// </summary>
    [Fact]
    public void PooledEdge_CopyingTemplatesInTurn_KeepsItsOwnPoints_AndLeavesTheTemplatesAlone()
    {
        using var e = new TestEngine();
        var low = new SceneObject("Low").AddComponent<EdgeCollider2D>();
        low.Points = new[] { new Vector2(-1f, 0f), new Vector2(1f, 0f) };
        var high = new SceneObject("High").AddComponent<EdgeCollider2D>();
        high.Points = new[] { new Vector2(-2f, 3f), new Vector2(2f, 3f) };
        var ramp = new SceneObject("Ramp").AddComponent<EdgeCollider2D>();
        ramp.Points = new[] { new Vector2(-1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0f) };
        var blockObject = new SceneObject("Block");
        blockObject.Transform.Position = new Vector3(10f, 0f, 0f);
        var block = blockObject.AddComponent<EdgeCollider2D>();

        block.CopyFrom(low);
        block.CopyFrom(high);
        Assert.Equal(high.Points, block.Points);
        Assert.Equal(new[] { new Vector2(-1f, 0f), new Vector2(1f, 0f) }, low.Points);

        // Giving the source new points afterwards must not change what the block copied earlier.
        high.Points = new[] { new Vector2(-5f, 5f), new Vector2(5f, 5f) };
        Assert.Equal(new[] { new Vector2(-2f, 3f), new Vector2(2f, 3f) }, block.Points);

        // Goes from three points down to two, so a leftover third point would show in the
        // comparison.
        block.CopyFrom(ramp);
        block.CopyFrom(low);
        Assert.Equal(low.Points, block.Points);
        Assert.Equal(3, ramp.PointCount);
        e.Step();
        // the block stands where its last copy put it: a ray down at x 10.5 meets it at y 0
        var hit = Physics2D.Raycast(new Vector2(10.5f, 0.5f), new Vector2(0f, -1f), 1f, Physics2D.AllLayers, hitTriggers: true);
        Assert.Same(block, hit.Collider);
        // The ray comes down at local x 0.5, where the ramp copied before stands at 0.5 and the
        // low edge at 0. A physics shape left over from the ramp would therefore give another
        // height.
        Assert.Equal(0f, hit.Point.Y, 4);
    }

    /// <summary>
    /// A collider without a body is static and stays at 3. When a body arrives on the same object,
    /// the collider must join it and fall to the floor, where a box one unit high rests with its
    /// centre at 0.5. Destroying the body takes the link away at once and makes the collider static
    /// again where it stands.
    /// </summary>
    [Fact]
    public void ColliderAddedBeforeItsBody_MovesWithTheBodyOnceItArrives()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        var o = new SceneObject("Late");
        o.Transform.Position = new Vector3(0f, 3f, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        e.Step(10);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(3f, o.Transform.Position.Y);

        var rb = o.AddComponent<RigidBody2D>();
        e.StepSeconds(2f);

        Assert.Same(rb, box.AttachedRigidbody);
        Assert.InRange(o.Transform.Position.Y, 0.49f, 0.53f);

        Component.DestroyImmediate(rb);
        Assert.Null(box.AttachedRigidbody);
        var y = o.Transform.Position.Y;
        e.Step(30);
        Assert.Equal(y, o.Transform.Position.Y); // static again
        // The ray starts above the box, so it meets the box before the floor only if the collider
        // is still in the world at its resting place.
        Assert.True(Physics2D.Raycast(new Vector2(0f, 3f), new Vector2(0f, -1f)).Collider == box);
    }

    /// <summary>
    /// The collider sits on a child object but belongs to the parent's body, so moving the child
    /// while the body stands still has to shift the shape relative to the body. After the move from
    /// 3 to 5 the old place must be empty as well as the new one filled.
    /// </summary>
    [Fact]
    public void ChildCollider_FollowsItsObject_WhenMovedRelativeToTheBody()
    {
        using var e = new TestEngine();
        var body = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), RigidBodyType2D.Kinematic, name: "Van");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform, keepWorldPosition: false);
        var head = arm.AddComponent<BoxCollider2D>();
        head.Size = new Vector2(0.5f, 0.5f);
        arm.Transform.LocalPosition = new Vector3(3f, 0f, 0f);

        Assert.Same(head, Physics2D.Raycast(new Vector2(3f, 2f), new Vector2(0f, -1f)).Collider);

        arm.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        e.Step();
        Assert.False(Physics2D.Raycast(new Vector2(3f, 2f), new Vector2(0f, -1f)));
        Assert.Same(head, Physics2D.Raycast(new Vector2(5f, 2f), new Vector2(0f, -1f)).Collider);
        Assert.Same(body, head.AttachedRigidbody);
    }

    /// <summary>
    /// The head circles at a distance of 2 and the target sits at (0, 2), so they overlap only at
    /// 90 degrees. At 60 the head is at about (1, 1.73), clear of it. The entry count must
    /// therefore rise in the third step and stay at 1 when the head swings back, which gives the
    /// one exit.
    /// </summary>
    [Fact]
    public void TriggerSwungAroundItsBody_MeetsWhatItReaches_InTheStepItGetsThere()
    {
        // an arm on a van: the trigger head swings a quarter turn round the van's middle in steps
        using var e = new TestEngine();
        var van = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), name: "Van");
        van.GravityScale = 0f;
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(van.Transform, keepWorldPosition: false);
        var head = new SceneObject("Head");
        head.Transform.SetParent(arm.Transform, keepWorldPosition: false);
        head.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var trigger = head.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(0.3f, 0.3f);
        trigger.IsTrigger = true;
        var target = PhysicsScene.StaticBox(new Vector2(0f, 2f), new Vector2(0.3f, 0.3f), name: "Target");
        var log = target.SceneObject.AddComponent<ContactLog>();
        e.Step();
        var fixture = Assert.Single(trigger.Fixtures);

        var entered = new List<int>();
        foreach (int angle in new[] { 30, 60, 90, 60 })
        {
            arm.Transform.LocalRotation = angle;
            e.Step();
            entered.Add(log.Count("TriggerEnter"));
            var hit = Physics2D.Raycast(HeadAbove(angle), new Vector2(0f, -1f), 0.5f, Physics2D.AllLayers, hitTriggers: true);
            // At 90 degrees the head and the target lie on top of each other, so the ray may
            // report either.
            Assert.True(hit.Collider == trigger || hit.Collider == target, $"nothing under the head at {angle} degrees");
        }

        Assert.Equal(new[] { 0, 0, 1, 1 }, entered);
        Assert.Equal(1, log.Count("TriggerExit"));
        Assert.Same(fixture, Assert.Single(trigger.Fixtures)); // carried along, not built again
        Assert.Equal(Vector2.Zero, van.Transform.Position2);   // a trigger pushes nothing

        // a point just above where the head's middle should be
        static Vector2 HeadAbove(int angle) => new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f)) * 2f + new Vector2(0f, 0.2f);
    }

    /// <summary>
    /// Covers two ways of going away and coming back, disabling the collider or destroying it and
    /// adding an equal one, each with and without a turn of the arm. In both ways the fixture
    /// should be reused, which makes a stale position or angle the thing to look for.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, false)]
    [InlineData(0f, true)]
    [InlineData(90f, true)]
    public void ColliderSwitchedOnElsewhereOnItsBody_StandsWhereItIsNow(float turn, bool madeAnew)
    {
        // an arm's head is switched off (or its collider dropped, as a pooled part's is), the arm
        // swings, and the head comes back on out there, with the same box
        using var e = new TestEngine();
        var van = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), RigidBodyType2D.Kinematic, name: "Van");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(van.Transform, keepWorldPosition: false);
        var head = new SceneObject("Head");
        head.Transform.SetParent(arm.Transform, keepWorldPosition: false);
        head.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var box = head.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 0.2f); // long along the arm
        e.Step();
        var fixture = Assert.Single(box.Fixtures);
        Assert.Same(box, Physics2D.Raycast(new Vector2(2.4f, 1f), new Vector2(0f, -1f), 2f).Collider);

        if (madeAnew) Component.DestroyImmediate(box);
        else box.Enabled = false;
        // Runs a step while the collider is gone, so that its removal takes effect before the arm
        // moves.
        e.Step();
        arm.Transform.LocalRotation = turn;
        head.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        if (madeAnew)
        {
            box = head.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1f, 0.2f);
        }
        else box.Enabled = true;
        e.Step();

        // the head's far end, three and a half metres out along the arm, and nothing where it was
        var dir = new Vector2(MathF.Cos(turn * MathF.PI / 180f), MathF.Sin(turn * MathF.PI / 180f));
        // The arm's direction turned a quarter. A ray that starts one unit to this side and runs
        // back crosses the arm at right angles, whatever the turn.
        var side = new Vector2(-dir.Y, dir.X);
        Assert.Same(box, Physics2D.Raycast(dir * 3.4f + side, -side, 2f).Collider);
        // The head covered 1.5 to 2.5 along the arm before and covers 2.5 to 3.5 now, so 1.7 lies
        // only in the old range and 3.4 only in the new one.
        Assert.False(Physics2D.Raycast(dir * 1.7f + side, -side, 2f), "the head is still where it was switched off");
        // Left out for a turn of 0, where the head does lie under this ray.
        if (turn != 0f) Assert.False(Physics2D.Raycast(new Vector2(3.4f, 1f), new Vector2(0f, -1f), 2f), "the head did not turn with the arm");
        Assert.Same(fixture, Assert.Single(box.Fixtures)); // the same shape, carried out there
    }

    [Fact]
    public void SolidPartMovedOnAFastBody_StopsTheBodyWhereThePartMeetsTheWall()
    {
        // a fast body's front part was slid forward on it; the sweep must stop it by the part's new place
        using var e = new TestEngine();
        // The wall is 0.1 thick, so its near face is at 9.95, and a body that moves two units a
        // step could jump over it without a sweep.
        PhysicsScene.StaticBox(new Vector2(10f, 0f), new Vector2(0.1f, 4f), name: "Wall");
        var body = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(0.2f, 0.2f), name: "Dart");
        body.GravityScale = 0f;
        // Keeps the nose straight ahead on the x axis, so that its front is its position plus half
        // its width.
        body.FreezeRotation = true;
        var nose = new SceneObject("Nose");
        nose.Transform.SetParent(body.Transform, keepWorldPosition: false);
        nose.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        e.Step();
        // The step before this built the nose at the body's centre. Moving it only now tests a
        // shape that has to be shifted, not one made in the right place. With the nose at 1.5 the
        // body should stop near 8.35; a sweep that used the old place would let it run on to about
        // 9.85.
        nose.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        e.Step();

        body.Velocity = new Vector2(120f, 0f); // two metres a step: further than the part is wide
        e.Step(30);

        float noseFront = nose.Transform.Position.X + 0.1f;
        Assert.InRange(noseFront, 9.9f, 9.97f); // touching the wall's near face at 9.95
    }

    /// <summary>
    /// A negative scale reverses the order in which a shape's corners run, and a concave outline
    /// has to be split, so both are dropped on a floor to see that they still hold. The box rests
    /// with its centre at 0.5. The L has its origin at the bottom corner, so it rests at 0.
    /// </summary>
    [Fact]
    public void MirroredAndRotatedShapes_StillCollide()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        var mirrored = PhysicsScene.Box(new Vector2(-3f, 2f), name: "Mirrored");
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var poly = new SceneObject("Ell");
        poly.Transform.Position = new Vector3(3f, 2f, 0f);
        poly.AddComponent<RigidBody2D>();
        // an L outline: concave, so it is split into convex pieces
        poly.AddComponent<PolygonCollider2D>().Points = new[]
        {
            new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(2f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 2f), new Vector2(0f, 2f),
        };

        e.StepSeconds(3f);

        Assert.InRange(mirrored.Transform.Position.Y, 0.49f, 0.53f);
        Assert.InRange(poly.Transform.Position.Y, -0.02f, 0.03f); // the L stands on its foot
    }

    /// <summary>
    /// The height regained goes with the square of the bounciness: 0.8 gives back 0.64 of a fall of
    /// about 2.5, or 1.6, well over the limit of 1. With 0 the ball should stay down, apart from a
    /// little settling.
    /// </summary>
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0f, false)]
    public void Bounciness_MakesABallBounce(float bounciness, bool bounces)
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        var ball = PhysicsScene.Ball(new Vector2(0f, 3f));
        ball.GetComponent<CircleCollider2D>()!.SharedMaterial = new PhysicsMaterial2D("Rubber", 0.4f, bounciness);

        float lowestSinceContact = float.MaxValue, riseAfterContact = 0f;
        for (int i = 0; i < 120; i++)
        {
            e.Step();
            float y = ball.Transform.Position.Y;
            // A centre below 0.6 counts as having reached the floor. Until then the lowest height
            // stays at float.MaxValue, which keeps the next line from measuring a rise during the
            // first fall.
            if (y < 0.6f) lowestSinceContact = MathF.Min(lowestSinceContact, y);
            if (lowestSinceContact < 1f) riseAfterContact = MathF.Max(riseAfterContact, y - lowestSinceContact);
        }

        if (bounces) Assert.True(riseAfterContact > 1f, $"rose {riseAfterContact}");
        else Assert.True(riseAfterContact < 0.05f, $"rose {riseAfterContact}");
    }

    /// <summary>
    /// The ten steps let the box and the floor touch while friction is still 1, so the change has
    /// to reach a contact that already exists. With the old value the box would lose speed during
    /// the following second.
    /// </summary>
    [Fact]
    public void ChangingASharedMaterial_ReachesItsColliders()
    {
        using var e = new TestEngine();
        var ice = new PhysicsMaterial2D("Ice", 1f, 0f);
        var floor = PhysicsScene.Floor(0f);
        floor.SharedMaterial = ice;
        var box = PhysicsScene.Box(new Vector2(0f, 0.5f));
        box.GetComponent<BoxCollider2D>()!.SharedMaterial = ice;
        e.Step(10);

        ice.Friction = 0f;
        box.Velocity = new Vector2(3f, 0f);
        e.StepSeconds(1f);

        Assert.InRange(box.Velocity.X, 2.95f, 3.01f); // nothing slows it on frictionless ice
    }

    /// <summary>
    /// A body that has come to rest may be asleep and would not notice a change of friction by
    /// itself, so changing the material has to wake it. The tangent of 15 degrees is about 0.27,
    /// far below the friction of 1, so the box holds at first.
    /// </summary>
    [Fact]
    public void ChangingASharedMaterial_WakesWhatRestsOnIt()
    {
        using var e = new TestEngine();
        var rough = new PhysicsMaterial2D("Rough", 1f, 0f);
        var slope = PhysicsScene.StaticBox(Vector2.Zero, new Vector2(20f, 1f), name: "Slope");
        // A negative angle lowers the right-hand end, so the box slides towards larger x.
        slope.Transform.Rotation = -15f;
        slope.SharedMaterial = rough;
        var box = PhysicsScene.Box(new Vector2(0f, 1.2f));
        box.GetComponent<BoxCollider2D>()!.SharedMaterial = rough;
        e.StepSeconds(2f); // long enough to come to rest and fall asleep
        float x = box.Transform.Position.X;
        e.StepSeconds(1f);
        Assert.Equal(x, box.Transform.Position.X, 2); // held by friction

        rough.Friction = 0f;
        e.StepSeconds(1f);

        Assert.True(box.Transform.Position.X > x + 1f, $"the box should slide on the frictionless slope; x {box.Transform.Position.X}, was {x}");
    }
}
