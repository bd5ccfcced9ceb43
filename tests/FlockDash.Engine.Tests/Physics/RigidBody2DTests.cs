/*
 * Steps single bodies and small groups and compares them with results worked out by hand: resting
 * heights, jump peaks, speeds after a second. A body's pose can be read from its Transform and
 * from the RigidBody2D, and several tests check that the two agree after a move, a teleport or a
 * parent's motion. Private behaviours act from FixedUpdate, so they move, push or count once per
 * physics step. Sixty steps make one second, which is the basis of the numbers below.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Physics;

public sealed class RigidBody2DTests
{
    [Fact]
    public void DynamicBox_ComesToRestOnEdge()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        var box = PhysicsScene.Box(new Vector2(0f, 3f));

        e.StepSeconds(3f);

        Assert.InRange(box.Transform.Position.Y, 0.49f, 0.53f);
        Assert.InRange(box.Transform.Rotation, -0.5f, 0.5f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.Equal(box.Transform.Position.Y, box.Position.Y, 4);
    }

    /// <summary>
    /// The launch speed for a peak of h is the square root of -2 · g · h, with g the scaled
    /// gravity. If gravity were -10, scale 2 and height 1 would give the root of 40, about 6.3 m/s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(2f, 3f)]
    [InlineData(0.5f, 2f)]
    public void UpwardImpulse_PeaksAtTheHeightItWasComputedFor(float gravityScale, float height)
    {
        using var e = new TestEngine();
        var body = PhysicsScene.Box(new Vector2(0f, 10f));
        body.GravityScale = gravityScale;
        // With a mass of 1 the impulse equals the launch speed, which is what the formula yields.
        body.Mass = 1f;
        float g = Physics2D.Gravity.Y;
        body.AddForce(new Vector2(0f, MathF.Sqrt(height * (g * gravityScale * -2f))), ForceMode2D.Impulse);

        float start = body.Transform.Position.Y, peak = start;
        // The peak is the highest position seen after a step, so it can miss the true top
        // slightly; the 2 percent range allows for that. There is no floor, so the body ends below
        // its start.
        for (int i = 0; i < 300; i++)
        {
            e.Step();
            peak = MathF.Max(peak, body.Transform.Position.Y);
        }

        Assert.InRange(peak - start, height * 0.98f, height * 1.02f);
        Assert.True(body.Transform.Position.Y < start, "the body never came down");
    }

    [Fact]
    public void JumpFromTheGround_PeaksAtTheHeightItWasComputedFor()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        var sheep = PhysicsScene.Ball(new Vector2(0f, 0.5f), 0.5f, "Sheep");
        sheep.GravityScale = 2f;
        // Zero inertia stops the ball turning, so it goes up and lands without rolling.
        sheep.Inertia = 0f;
        // Lets the ball settle, so the jump is measured from its real resting height and not from
        // where it was built.
        e.Step(60);
        float start = sheep.Transform.Position.Y, peak = start;

        // The same formula for a height of 1.5 at gravity scale 2. The mass is left alone here, so
        // the impulse equals the launch speed only while a new body's mass is 1.
        sheep.AddForce(new Vector2(0f, MathF.Sqrt(1.5f * (Physics2D.Gravity.Y * 2f * -2f))), ForceMode2D.Impulse);
        for (int i = 0; i < 120; i++)
        {
            e.Step();
            peak = MathF.Max(peak, sheep.Transform.Position.Y);
        }

        Assert.InRange(peak - start, 1.5f * 0.98f, 1.5f * 1.02f);
        Assert.InRange(sheep.Transform.Position.Y, start - 0.02f, start + 0.02f); // landed again
    }

    [Fact]
    public void KinematicBody_MovedByPosition_PushesDynamicBody()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        var pusher = PhysicsScene.Box(new Vector2(0f, 0.5f), type: RigidBodyType2D.Kinematic, name: "Pusher");
        var crate = PhysicsScene.Box(new Vector2(2f, 0.5f), name: "Crate");
        var mover = pusher.SceneObject.AddComponent<MoveEachStep>();
        mover.Step = new Vector2(2f / 60f, 0f);
        // Half a second at 2 m/s takes the pusher to x 1, where its right face at 1.5 just meets
        // the crate's left face.
        e.Step(30);
        float crateStart = crate.Transform.Position.X;

        e.StepSeconds(3f);

        Assert.InRange(pusher.Transform.Position.X, 6.95f, 7.05f); // 3.5 s at 2 m/s: it went where it was sent
        Assert.Equal(Vector2.Zero, pusher.Velocity);             // and keeps its own velocity
        // The pusher travels 6 more units after the start was noted, so a crate that moved under 3
        // was not really pushed.
        Assert.True(crate.Transform.Position.X > crateStart + 3f, $"crate stayed at {crate.Transform.Position.X}");
        // Two half widths make 1, so the centres may come only 0.05 closer than touching.
        Assert.True(crate.Transform.Position.X - pusher.Transform.Position.X > 0.95f, "the pusher went through the crate");
    }

    /// <summary>
    /// Sends its body one fixed offset further in each physics step, starting from the body's own
    /// position. It needs a RigidBody2D on the same object, or the call throws.
    /// </summary>
    private sealed class MoveEachStep : Behaviour
    {
        public Vector2 Step;
        protected override void FixedUpdate()
        {
            var rb = GetComponent<RigidBody2D>()!;
            rb.MovePosition(rb.Position + Step);
        }
    }

    [Fact]
    public void TimeScaleZero_RunsNoPhysicsStep()
    {
        using var e = new TestEngine();
        var body = PhysicsScene.Box(new Vector2(0f, 5f));
        var counter = body.SceneObject.AddComponent<FixedCounter>();
        e.Step(10);
        float y = body.Transform.Position.Y;
        // Taken after ten normal steps, so the checks below compare with counters that were really
        // running.
        int steps = PhysicsScene.World.StepCount, fixedCalls = counter.Calls;

        Time.TimeScale = 0f;
        e.Step(30);

        Assert.Equal(steps, PhysicsScene.World.StepCount);
        Assert.Equal(fixedCalls, counter.Calls);
        Assert.Equal(y, body.Transform.Position.Y);

        // Falling again at once shows that the pause came from the time scale and that the body
        // was still live.
        Time.TimeScale = 1f;
        e.Step(1);
        Assert.True(body.Transform.Position.Y < y);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Calls;
        protected override void FixedUpdate() => Calls++;
    }

    [Fact]
    public void MovingTheTransform_TeleportsTheBodyAndKeepsItsVelocity()
    {
        using var e = new TestEngine();
        var body = PhysicsScene.Box(new Vector2(0f, 0f));
        body.GravityScale = 0f;
        body.Velocity = new Vector2(1f, 0f);
        e.Step(10);

        body.Transform.Position = new Vector3(20f, 5f, 3f);
        e.Step(1);

        // The step after the teleport adds 1/60 of a unit at 1 m/s, hence the small room above 20.
        Assert.InRange(body.Position.X, 20f, 20.05f);
        Assert.Equal(5f, body.Position.Y, 3);
        Assert.Equal(3f, body.Transform.Position.Z); // depth is the transform's own
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    [Fact]
    public void DynamicBodyParentedToAMovingBody_KeepsItsOwnPose()
    {
        // a wheel lying still under a car that moves: the car's write-back must not drag the wheel's body along
        using var e = new TestEngine();
        var car = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(2f, 1f), name: "Car");
        car.GravityScale = 0f;
        car.Velocity = new Vector2(1f, 0f);
        // The car also turns, by about 30 degrees in the second. A wheel carried along as a plain
        // child would end near (-1.5, 4.3), far from the (0, 5) checked below.
        car.AngularVelocity = 30f;
        var wheel = PhysicsScene.Ball(new Vector2(0f, 5f), 0.3f, name: "Wheel");
        wheel.GravityScale = 0f;
        wheel.Transform.SetParent(car.Transform, keepWorldPosition: true);

        e.StepSeconds(1f);

        Assert.InRange(car.Transform.Position.X, 0.95f, 1.05f);
        Assert.Equal(0f, wheel.Position.X, 3);
        Assert.Equal(5f, wheel.Position.Y, 3);
        Assert.Equal(0f, wheel.Transform.Position.X, 3);   // the transform shows where the body is
        Assert.Equal(5f, wheel.Transform.Position.Y, 3);
        Assert.Equal(0f, wheel.Transform.Rotation, 2);
        Assert.Equal(Vector2.Zero, wheel.Velocity);
    }

    [Fact]
    public void KinematicBodyParentedToAMovingBody_IsCarriedAlong()
    {
        using var e = new TestEngine();
        var van = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(2f, 1f), name: "Van");
        van.GravityScale = 0f;
        van.Velocity = new Vector2(5f, 0f);
        var sheep = PhysicsScene.Box(new Vector2(0f, 3f), new Vector2(0.5f, 0.5f), RigidBodyType2D.Kinematic, name: "Sheep");
        sheep.Transform.SetParent(van.Transform, keepWorldPosition: true);

        e.StepSeconds(1f);

        Assert.InRange(van.Transform.Position.X, 4.9f, 5.1f);
        // The van covers about 0.083 units per step at 5 m/s, so the range lets the sheep's body
        // trail by one step but no more.
        Assert.InRange(sheep.Position.X - van.Position.X, -0.1f, 0.1f);     // the body went with its transform
        Assert.Equal(3f, sheep.Position.Y, 3);
        // The sheep's top is at 3.25 and the van's at 0.5, so a ray from y 5 meets the sheep
        // first, provided its collider moved along too.
        Assert.Same(sheep.GetComponent<BoxCollider2D>(), Physics2D.Raycast(new Vector2(van.Position.X, 5f), new Vector2(0f, -1f)).Collider);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ZeroInertia_StopsTheBodyTurning(bool zeroInertia)
    {
        using var e = new TestEngine();
        var body = PhysicsScene.Box(new Vector2(0f, 0f));
        body.GravityScale = 0f;
        if (zeroInertia) body.Inertia = 0f;
        e.Step();

        // The push acts 0.5 to the right of the centre, so an upward impulse of 5 also gives a
        // turning impulse of 2.5, counterclockwise and so positive.
        body.AddForceAtPosition(new Vector2(0f, 5f), new Vector2(0.5f, 0f), ForceMode2D.Impulse);
        e.Step(20);

        // Checked in both rows: a body without inertia must still move, only not turn.
        Assert.True(body.Velocity.Y > 4f, "the push did not move the body");
        if (zeroInertia)
        {
            Assert.Equal(0f, body.Transform.Rotation);
            Assert.Equal(0f, body.Inertia);
        }
        else Assert.True(body.Transform.Rotation > 10f, $"rotation {body.Transform.Rotation}");
    }

    /// <summary>Pushes its body with a constant force and torque in every physics step, as game code does.</summary>
    private sealed class Thruster : Behaviour
    {
        public Vector2 Force;
        public float Torque;
        protected override void FixedUpdate()
        {
            var rb = GetComponent<RigidBody2D>()!;
            // A zero value makes no call, so each data row tries the force or the torque alone.
            if (Force != Vector2.Zero) rb.AddForce(Force);
            if (Torque != 0f) rb.AddTorque(Torque);
        }
    }

    [Theory]
    [InlineData(2f, 6f, 0f)]    // 6 N on 2 kg: 3 m/s after a second
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(1f, 0f, 4f)]    // 4 N·m on an inertia of 2 kg·m²: 2 rad/s after a second
    public void ForcesAndTorques_ActPerSecond_OverTheBodysMassAndInertia(float mass, float force, float torque)
    {
        using var e = new TestEngine();
        var body = PhysicsScene.Box(Vector2.Zero);
        body.GravityScale = 0f;
        body.Mass = mass;
        body.Inertia = 2f;
        body.AngularDamping = 0f; // a body is damped a little by default, like air
        var thruster = body.SceneObject.AddComponent<Thruster>();
        thruster.Force = new Vector2(force, 0f);
        thruster.Torque = torque;

        e.Step(60); // one second of physics steps

        Assert.Equal(force / mass, body.Velocity.X, 2);
        Assert.Equal(0f, body.Velocity.Y, 4);
        // AngularVelocity is in degrees per second: a torque of 4 on an inertia of 2 gives 2
        // rad/s, about 114.6 degrees.
        Assert.Equal(torque / 2f * (180f / MathF.PI), body.AngularVelocity, 1);
        // a push at the centre of mass does not turn the body
        if (torque == 0f) Assert.Equal(0f, body.Transform.Rotation, 3);
    }

    [Fact]
    public void AKinematicOrStaticBody_IsNotPushedByForces()
    {
        using var e = new TestEngine();
        var kinematic = PhysicsScene.Box(Vector2.Zero, type: RigidBodyType2D.Kinematic);
        var still = PhysicsScene.Box(new Vector2(3f, 0f), type: RigidBodyType2D.Static);
        // One step before the pushes puts both bodies into a running simulation; the ten after
        // them would show any motion.
        e.Step();
        kinematic.AddForce(new Vector2(100f, 0f), ForceMode2D.Impulse);
        still.AddTorque(100f, ForceMode2D.Impulse);
        e.Step(10);
        Assert.Equal(Vector2.Zero, kinematic.Velocity);
        Assert.Equal(0f, still.Transform.Rotation);
    }

    [Fact]
    public void MassAndCentreOfMass_StayAsSet_WhenCollidersChange()
    {
        using var e = new TestEngine();
        var body = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(4f, 4f));
        body.Mass = 3f;
        body.CenterOfMass = new Vector2(0f, -2f);
        e.Step();

        // New shapes and a switch of body type are moments when mass data could be worked out
        // again from the colliders; the values set by hand must outlast each of them.
        body.SceneObject.AddComponent<CircleCollider2D>().Radius = 3f;
        body.GetComponent<BoxCollider2D>()!.Size = new Vector2(10f, 1f);
        body.IsKinematic = true;
        body.IsKinematic = false;
        e.Step();

        Assert.Equal(3f, body.Mass, 4);
        Assert.Equal(new Vector2(0f, -2f), body.CenterOfMass);
        Assert.Equal(2, body.AttachedColliderCount);
    }

    [Fact]
    public void GravityScaleZero_Floats_AndWorldGravityCanChange()
    {
        using var e = new TestEngine();
        var floating = PhysicsScene.Box(new Vector2(0f, 0f));
        floating.GravityScale = 0f;
        var falling = PhysicsScene.Box(new Vector2(5f, 0f));
        // Set after both bodies exist, so it must reach bodies that are already in the world.
        Physics2D.Gravity = new Vector2(0f, -20f);

        e.StepSeconds(1f);

        Assert.Equal(0f, floating.Transform.Position.Y, 4);
        // Stepping that adds speed before moving overshoots the exact 10 a little: 20/3600 · (1 +
        // 2 + … + 60) is about 10.17, still inside the range.
        Assert.InRange(falling.Transform.Position.Y, -10.2f, -9.8f); // ½ · 20 · 1²
    }

    [Fact]
    public void BodyOfAnInactiveObject_LeavesTheSimulation_AndComesBack()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        var box = PhysicsScene.Box(new Vector2(0f, 0.5f));
        e.Step(30);

        box.SceneObject.SetActive(false);
        // The ray ends at y 0.1, just above the floor line, so only the box with its top at 1
        // could be hit.
        Assert.False(Physics2D.Raycast(new Vector2(0f, 3f), -Vector2.UnitY, 2.9f));
        box.SceneObject.SetActive(true);

        // Asked before any step, so the box must be back in the queries as soon as its object is
        // active; the steps after it check that it still rests on the floor.
        Assert.True(Physics2D.Raycast(new Vector2(0f, 3f), -Vector2.UnitY, 2.9f));
        e.Step(30);
        Assert.InRange(box.Transform.Position.Y, 0.49f, 0.53f);
    }
}
