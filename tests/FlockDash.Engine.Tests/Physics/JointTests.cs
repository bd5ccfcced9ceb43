using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>A bar hanging from a world pin at (0, 0) by its left end, starting level: gravity swings it down.</summary>
    private static (RigidBody2D Bar, HingeJoint2D Hinge) Pendulum()
    {
        var bar = PhysicsScene.Box(new Vector2(1f, 0f), new Vector2(2f, 0.2f), name: "Bar");
        var hinge = bar.SceneObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1f, 0f);
        return (bar, hinge);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hinge_StaysWithinItsLimits(bool useLimits)
    {
        using var e = new TestEngine();
        var (bar, hinge) = Pendulum();
        hinge.Limits = new JointAngleLimits2D(-30f, 20f);
        hinge.UseLimits = useLimits;

        float lowest = 0f, highest = 0f, pinDrift = 0f;
        for (int i = 0; i < 240; i++)
        {
            e.Step();
            float a = bar.Transform.Rotation;
            lowest = MathF.Min(lowest, a);
            highest = MathF.Max(highest, a);
            pinDrift = MathF.Max(pinDrift, bar.Transform.TransformPoint(new Vector2(-1f, 0f)).Length());
        }

        Assert.True(hinge.IsActive);
        Assert.True(pinDrift < 0.05f, $"the pinned end wandered {pinDrift} m");
        if (useLimits)
        {
            // it swung down to the limit and no further than the solver's angular slop (2 degrees)
            Assert.InRange(lowest, -32.5f, -25f);
            Assert.True(highest <= 22.5f);
            Assert.InRange(hinge.JointAngle, -32.5f, 22.5f);
        }
        else Assert.True(lowest < -80f, $"lowest {lowest}");
    }

    [Fact]
    public void DisabledHinge_HoldsNothing_UntilEnabled()
    {
        using var e = new TestEngine();
        var (bar, hinge) = Pendulum();
        hinge.Enabled = false;
        e.Step(30);
        Assert.True(bar.Transform.Position.Y < -0.5f, "a disabled hinge held the bar");

        // pin it where it is now, as a swinging obstacle is pinned at spawn
        var pin = bar.Transform.TransformPoint(hinge.Anchor);
        hinge.ConnectedAnchor = pin;
        hinge.Enabled = true;
        e.Step(60);

        Assert.True(Vector2.Distance(pin, bar.Transform.TransformPoint(hinge.Anchor)) < 0.05f);
        Assert.Equal(pin, hinge.ConnectedAnchor);
    }

    [Fact]
    public void Hinge_ToAnotherBody_TurnsAboutTheSharedPin()
    {
        using var e = new TestEngine();
        var post = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(0.2f, 0.2f), RigidBodyType2D.Kinematic, name: "Post");
        var (bar, hinge) = Pendulum();
        hinge.ConnectedBody = post;
        e.Step(10);

        post.Transform.Position = new Vector3(3f, 1f, 0f); // carry the post away
        e.Step(60);

        Assert.Equal(Vector2.Zero, hinge.ConnectedAnchor); // configured on the post's centre
        Assert.True(Vector2.Distance(new Vector2(3f, 1f), bar.Transform.TransformPoint(hinge.Anchor)) < 0.1f);
    }

    /// <summary>
    /// A car body with two wheel children on sprung wheel joints, as the road's cars are built; with
    /// <paramref name="madeAhead"/> the joints are made before they are set up and switched on, as a
    /// pooled car's are.
    /// </summary>
    private static (RigidBody2D Car, RigidBody2D[] Wheels, WheelJoint2D[] Joints) Car(Vector2 at, bool madeAhead = false)
    {
        var car = PhysicsScene.Box(at, new Vector2(2f, 0.6f), name: "Car");
        var wheels = new RigidBody2D[2];
        var joints = new WheelJoint2D[2];
        float[] xs = { -0.7f, 0.7f };
        for (int i = 0; i < 2; i++)
        {
            var w = new SceneObject("Wheel" + i);
            w.Transform.SetParent(car.Transform, keepWorldPosition: false);
            w.Transform.LocalPosition = new Vector3(xs[i], -0.45f, 0f);
            wheels[i] = w.AddComponent<RigidBody2D>();
            wheels[i].Mass = 0.2f;
            w.AddComponent<CircleCollider2D>().Radius = 0.3f;
            var j = car.SceneObject.AddComponent<WheelJoint2D>(j => j.Enabled = !madeAhead);
            j.ConnectedBody = wheels[i];
            if (madeAhead) j.MakeAhead();
            j.Anchor = new Vector2(xs[i], -0.45f);
            j.Suspension = new JointSuspension2D(0.5f, 4f, 90f);
            joints[i] = j;
        }
        return (car, wheels, joints);
    }

    /// <summary>A swinging sign with limits or a car driven by its wheel motors, at a place on the road; their bodies.</summary>
    private static RigidBody2D[] SetPiece(string kind, Vector2 at, bool madeAhead = false)
    {
        if (kind == "sign")
        {
            var bar = PhysicsScene.Box(at + new Vector2(1f, 3f), new Vector2(2f, 0.2f), name: "Sign");
            var hinge = bar.SceneObject.AddComponent<HingeJoint2D>(j => j.Enabled = !madeAhead);
            if (madeAhead) hinge.MakeAhead();
            hinge.Anchor = new Vector2(-1f, 0f);
            hinge.Limits = new JointAngleLimits2D(-30f, 20f);
            hinge.UseLimits = true;
            hinge.Enabled = true;
            return new[] { bar };
        }
        var (car, wheels, joints) = Car(at + new Vector2(0f, 1f), madeAhead);
        foreach (var j in joints)
        {
            j.Motor = new JointMotor2D(-720f, 50f);
            j.UseMotor = true;
            j.Enabled = true;
        }
        return new[] { car, wheels[0], wheels[1] };
    }

    [Fact]
    public void WheelJoint_KeepsItsWheelUnderTheBody()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        var (car, wheels, joints) = Car(new Vector2(0f, 1.5f));

        e.StepSeconds(3f);
        car.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        e.StepSeconds(1f);

        Assert.True(car.Transform.Position.X > 1.5f, $"the car did not roll ({car.Transform.Position.X})");
        for (int i = 0; i < 2; i++)
        {
            var under = car.Transform.TransformPoint(joints[i].Anchor);
            var w = wheels[i].Transform.Position2;
            Assert.InRange(w.X - under.X, -0.05f, 0.05f);          // right below its anchor
            Assert.InRange(w.Y, 0.27f, 0.33f);                      // on the road
            Assert.True(car.Transform.Position.Y > w.Y + 0.3f, "the body sank onto its wheels");
            Assert.InRange(joints[i].JointTranslation, -0.3f, 0.3f); // the spring gave a little, not all
        }
        Assert.InRange(car.Transform.Rotation, -3f, 3f);
    }

    [Fact]
    public void WheelJoint_Motor_DrivesTheCar()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f);
        var (car, _, joints) = Car(new Vector2(0f, 1f));
        foreach (var j in joints)
        {
            j.Motor = new JointMotor2D(-720f, 50f); // clockwise wheels roll to the right
            j.UseMotor = true;
        }

        e.StepSeconds(3f);

        Assert.True(car.Transform.Position.X > 3f, $"car at {car.Transform.Position.X}");
    }
    /// <summary>Where a set piece's bodies are: what a remade joint must reproduce exactly.</summary>
    private static Vector3[] Poses(RigidBody2D[] bodies, Vector2 origin)
        => bodies.Select(b => new Vector3(b.Transform.Position2 - origin, b.Transform.Rotation)).ToArray();

    /// <summary>Takes a set piece out, puts it back where it was built and brings it back, as the road's pool does.</summary>
    private static void Respawn(RigidBody2D root, RigidBody2D[] bodies, Vector3[] startPoses, Vector2 origin)
    {
        root.SceneObject.SetActive(false);
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i].Transform.Position = new Vector3(origin + new Vector2(startPoses[i].X, startPoses[i].Y), 0f);
            bodies[i].Transform.Rotation = startPoses[i].Z;
        }
        root.SceneObject.SetActive(true);
        foreach (var b in bodies)
        {
            b.Velocity = Vector2.Zero;
            b.AngularVelocity = 0f;
        }
    }

    [Theory]
    [InlineData("sign")]
    [InlineData("car")]
    public void RespawnedJoint_MovesExactlyLikeANewOne(string kind)
    {
        // one set piece is used hard, taken out and brought back; a twin is built new at that moment
        // far away. Whatever the first one's joint went through must not show in how it moves now.
        using var e = new TestEngine();
        PhysicsScene.Floor(0f, halfWidth: 500f);
        var used = SetPiece(kind, Vector2.Zero);
        var start = Poses(used, Vector2.Zero);
        e.StepSeconds(2f);
        used[0].AddForce(new Vector2(0f, 30f), ForceMode2D.Impulse); // slam the sign into its limit, bounce the car
        e.Step(3); // taken out in the middle of it, its joint straining
        var respawnAt = new Vector2(30f, 0f); // further along the road, as a pooled piece comes back
        Respawn(used[0], used, start, respawnAt);
        var twinAt = new Vector2(200f, 0f);
        var twin = SetPiece(kind, twinAt);

        for (int step = 0; step < 120; step++)
        {
            e.Step();
            var a = Poses(used, respawnAt);
            var b = Poses(twin, twinAt);
            for (int i = 0; i < a.Length; i++)
            {
                Assert.True(Vector3.Distance(a[i], b[i]) < 2e-3f, $"step {step}, body {i}: {a[i]} against a new one's {b[i]}");
            }
        }
        Assert.True(used[0].Transform.Position2 - respawnAt != new Vector2(start[0].X, start[0].Y), "the set piece never moved after coming back");
    }

    [Theory]
    [InlineData("sign")]
    [InlineData("car")]
    public void JointMadeAhead_MovesExactlyLikeOneMadeWhenSwitchedOn(string kind)
    {
        // a pooled set piece makes its joints when it is created, before its anchors and settings
        // are known; a twin makes them when they are switched on
        using var e = new TestEngine();
        PhysicsScene.Floor(0f, halfWidth: 500f);
        var aheadAt = new Vector2(30f, 0f);
        var twinAt = new Vector2(200f, 0f);
        var madeAhead = SetPiece(kind, aheadAt, madeAhead: true);
        var twin = SetPiece(kind, twinAt);
        if (kind == "sign")
        {
            madeAhead[0].AddForce(new Vector2(0f, 30f), ForceMode2D.Impulse);
            twin[0].AddForce(new Vector2(0f, 30f), ForceMode2D.Impulse);
        }
        var start = Poses(madeAhead, aheadAt);

        for (int step = 0; step < 180; step++)
        {
            e.Step();
            var a = Poses(madeAhead, aheadAt);
            var b = Poses(twin, twinAt);
            for (int i = 0; i < a.Length; i++)
                Assert.True(Vector3.Distance(a[i], b[i]) < 2e-3f, $"step {step}, body {i}: {a[i]} against one made when switched on {b[i]}");
        }
        Assert.True(Vector3.Distance(Poses(madeAhead, aheadAt)[0], start[0]) > 0.1f, "the set piece never moved");
    }
}
