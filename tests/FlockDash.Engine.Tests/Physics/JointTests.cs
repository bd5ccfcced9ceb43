namespace FlockDash.Engine.Tests.Physics;

public class JointTests : PhysicsTestBase
{
    [Theory]
    [InlineData(-20f, 30f)]
    [InlineData(-5f, 5f)]
    [InlineData(0f, 45f)]
    public void Hinge_StaysWithinItsLimits(float lower, float upper)
    {
        // a plank pinned to the world at its left end, falling around the pin under gravity
        var plank = Box(new Vector2(1f, 0f), size: new Vector2(2f, 0.2f), name: "plank");
        var hinge = plank.SceneObject.AddComponent<HingeJoint2D>(h =>
        {
            h.Anchor = new Vector2(-1f, 0f);
            h.UseLimits = true;
            h.LowerAngle = lower;
            h.UpperAngle = upper;
        });
        Engine.Step();
        plank.AddTorque(8f, ForceMode2D.Impulse); // about 6 rad/s about the pin: swings up hard against the upper limit

        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            Engine.Step();
            min = MathF.Min(min, plank.Transform.Rotation);
            max = MathF.Max(max, plank.Transform.Rotation);
            var pin = plank.Transform.TransformPoint(new Vector2(-1f, 0f));
            Assert.True(Vector2.Distance(pin, new Vector2(0f, 0f)) < 0.02f, $"the pin drifted to {pin}");
        }

        // the solver lets a limit give by up to its angular slop (2 degrees)
        Assert.InRange(min, lower - 2.5f, upper + 2.5f);
        Assert.InRange(max, lower - 2.5f, upper + 2.5f);
        AssertNear(upper, max, 2.5f, "it reached the upper limit");
        AssertNear(lower, plank.Transform.Rotation, 2.5f, "it settles hanging on the lower limit");
        AssertNear(plank.Transform.Rotation, hinge.JointAngle, 0.1f, "joint angle against the world");
    }

    [Fact]
    public void Hinge_WithoutLimits_SwingsDownBelowThePin()
    {
        var plank = Box(new Vector2(1f, 0f), size: new Vector2(2f, 0.2f), name: "plank");
        plank.SceneObject.AddComponent<HingeJoint2D>(h => h.Anchor = new Vector2(-1f, 0f));
        plank.AngularDrag = 2f;
        plank.Drag = 2f;
        Engine.StepSeconds(8f);
        AssertNear(-90f, plank.Transform.Rotation, 3f, "hangs straight down");
        AssertNear(-1f, plank.Transform.Position.Y, 0.05f, "centre one unit below the pin");
    }

    [Fact]
    public void Hinge_ConnectedToABody_MovesWithIt()
    {
        var carrier = Box(new Vector2(0f, 0f), type: RigidbodyType2D.Kinematic, name: "carrier");
        var sign = Box(new Vector2(0f, -1f), size: new Vector2(0.5f, 1f), name: "sign");
        sign.SceneObject.AddComponent<HingeJoint2D>(h => { h.ConnectedBody = carrier; h.Anchor = new Vector2(0f, 0.5f); });
        Engine.Step();
        carrier.Velocity = new Vector2(2f, 0f);
        Engine.StepSeconds(1f);
        var pin = sign.Transform.TransformPoint(new Vector2(0f, 0.5f));
        AssertNear(2f, pin.X, 0.05f, "pin x follows the carrier");
        AssertNear(-0.5f, pin.Y, 0.05f, "pin y follows the carrier");
    }

    [Fact]
    public void WheelJoint_KeepsItsWheelUnderTheBody()
    {
        Floor(y: 0f);
        var car = Box(new Vector2(0f, 1.5f), size: new Vector2(3f, 0.8f), name: "car");
        var wheels = new RigidBody2D[2];
        for (int i = 0; i < 2; i++)
        {
            var w = new SceneObject("wheel" + i);
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(i == 0 ? -1f : 1f, -0.8f, 0f);
            wheels[i] = w.AddComponent<RigidBody2D>();
            w.AddComponent<CircleCollider2D>(c => c.Radius = 0.4f);
            int index = i;
            car.SceneObject.AddComponent<WheelJoint2D>(j =>
            {
                j.ConnectedBody = wheels[index];
                j.Anchor = new Vector2(index == 0 ? -1f : 1f, -0.8f);
                j.DampingRatio = 0.5f;
                j.Frequency = 4f;
                j.Angle = 90f;
            });
        }
        Engine.StepSeconds(2f);
        car.Velocity = new Vector2(4f, car.Velocity.Y);
        for (int i = 0; i < 120; i++)
        {
            car.AddForce(new Vector2(10f, 0f));
            Engine.Step();
        }

        Assert.True(car.Transform.Position.X > 3f, $"the car did not roll: x {car.Transform.Position.X}");
        for (int i = 0; i < 2; i++)
        {
            var local = car.Transform.InverseTransformPoint(wheels[i].Transform.Position2);
            AssertNear(i == 0 ? -1f : 1f, local.X, 0.02f, $"wheel {i} stays on its axis");
            Assert.InRange(local.Y, -1.3f, -0.5f);
            AssertNear(0.4f, wheels[i].Transform.Position.Y, 0.03f, $"wheel {i} on the floor");
        }
        Assert.True(car.Transform.Position.Y > 0.9f, "the chassis rides above its wheels");
    }

    [Fact]
    public void DisabledJoint_LetsGo_AndEnablingItHoldsAgain()
    {
        var plank = Box(new Vector2(0f, 0f), size: new Vector2(1f, 0.2f), name: "hanging");
        var hinge = plank.SceneObject.AddComponent<HingeJoint2D>();
        Engine.StepSeconds(0.5f);
        AssertNear(0f, plank.Transform.Position.Y, 0.01f, "held by the pin");

        hinge.Enabled = false;
        Engine.StepSeconds(0.5f);
        Assert.True(plank.Transform.Position.Y < -0.5f, "falls once the hinge is off");

        plank.Velocity = Vector2.Zero;
        float y = plank.Transform.Position.Y;
        hinge.ConnectedAnchor = new Vector2(0f, y);
        hinge.Enabled = true;
        Engine.StepSeconds(0.5f);
        AssertNear(y, plank.Transform.Position.Y, 0.02f, "held at the new world point");
    }

    [Fact]
    public void JointOnAnObjectWithoutABody_IsReportedAndWaits()
    {
        var o = new SceneObject("bodiless");
        o.AddComponent<HingeJoint2D>();
        Engine.Step();
        Assert.True(Engine.Log.Contains("needs an active RigidBody2D"));
        o.AddComponent<RigidBody2D>();
        o.AddComponent<CircleCollider2D>();
        Engine.StepSeconds(0.5f);
        AssertNear(0f, o.Transform.Position.Y, 0.01f, "held once the body exists");
    }
}
