namespace FlockDash.Engine.Tests.Physics;

public class RigidBody2DTests : PhysicsTestBase
{
    [Fact]
    public void DynamicBox_ComesToRestOnAnEdge()
    {
        Floor(y: 0f);
        var box = Box(new Vector2(0f, 3f));
        Engine.StepSeconds(3f);

        AssertNear(0.5f, box.Transform.Position.Y, 0.03f, "box centre above the edge");
        Assert.True(box.Velocity.Length() < 0.01f, $"box still moving at {box.Velocity}");
        AssertNear(0f, box.Transform.Rotation, 0.5f, "box rotation");
        AssertNear(0f, box.Transform.Position.X, 0.01f, "box x");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]    // the sheep's tap jump: gravity scale 2, one unit high
    [InlineData(2f, 2.5f)]
    [InlineData(0.5f, 0.3f)]
    public void UpwardImpulseOfTheBallisticSpeed_PeaksAtTheGivenHeight(float gravityScale, float height)
    {
        Floor(y: -0.5f);
        var ball = Ball(new Vector2(0f, 0f), radius: 0.5f);
        ball.GravityScale = gravityScale;
        Engine.StepSeconds(0.5f); // settle on the floor
        float start = ball.Transform.Position.Y;

        float impulse = MathF.Sqrt(2f * -Physics2D.Gravity.Y * gravityScale * height);
        ball.AddForce(new Vector2(0f, impulse), ForceMode2D.Impulse);
        float peak = start;
        for (int i = 0; i < 240; i++)
        {
            Engine.Step();
            peak = MathF.Max(peak, ball.Transform.Position.Y);
        }

        AssertNear(height, peak - start, height * 0.02f, "jump height");
        AssertNear(start, ball.Transform.Position.Y, 0.03f, "lands back where it started");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void Impulse_ChangesVelocityByImpulseOverMass(float mass)
    {
        var ball = Ball(new Vector2(0f, 0f));
        ball.GravityScale = 0f;
        ball.Mass = mass;
        Engine.Step();
        ball.AddForce(new Vector2(6f, 0f), ForceMode2D.Impulse);
        AssertNear(6f / mass, ball.Velocity.X, 1e-4f, "velocity after the impulse");
        Engine.StepSeconds(1f);
        AssertNear(6f / mass, ball.Transform.Position.X, 0.05f, "distance after one second");
    }

    [Fact]
    public void GravityScale_SetsHowFastABodyFalls()
    {
        var normal = Ball(new Vector2(0f, 0f), name: "normal");
        var heavy = Ball(new Vector2(5f, 0f), name: "heavy");
        var floating = Ball(new Vector2(10f, 0f), name: "floating");
        heavy.GravityScale = 2f;
        floating.GravityScale = 0f;
        Engine.StepSeconds(1f);

        AssertNear(-0.5f * 9.81f, normal.Transform.Position.Y, 0.05f, "fall in one second at scale 1");
        AssertNear(-9.81f, heavy.Transform.Position.Y, 0.1f, "fall in one second at scale 2");
        Assert.Equal(0f, floating.Transform.Position.Y);
        AssertNear(-9.81f, normal.Velocity.Y, 0.01f, "speed after one second");
    }

    [Fact]
    public void KinematicBody_MovedByPosition_PushesADynamicOne()
    {
        Floor(y: 0f);
        var pusher = Box(new Vector2(-2f, 0.5f), type: RigidbodyType2D.Kinematic, name: "pusher");
        var pushed = Box(new Vector2(0f, 0.5f), name: "pushed");
        Engine.StepSeconds(0.2f);

        for (int i = 0; i < 90; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector2(2f / 60f, 0f));
            Engine.Step();
        }

        AssertNear(1f, pusher.Transform.Position.X, 0.02f, "pusher x after 1.5 s at 2 units/s");
        Assert.True(pushed.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"pushed box at {pushed.Transform.Position.X} is not ahead of the pusher at {pusher.Transform.Position.X}");
        Assert.True(pushed.Transform.Position.X > 1.8f, $"pushed box only got to {pushed.Transform.Position.X}");
        Assert.Equal(Vector2.Zero, pusher.Velocity);
    }

    [Fact]
    public void MovingTheTransform_TeleportsTheBody()
    {
        var box = Box(new Vector2(0f, 0f), type: RigidbodyType2D.Kinematic);
        Engine.Step();
        box.Transform.Position = new Vector3(7f, 3f, 1f);
        Engine.Step();
        Assert.Equal(new Vector2(7f, 3f), box.Position);
        Assert.Equal(1f, box.Transform.Position.Z);

        Assert.True(Physics2D.Raycast(new Vector2(7f, 10f), -Vector2.UnitY, 20f).Hit, "the moved box is where its transform is");
    }

    [Fact]
    public void ZeroInertia_KeepsAnOffCentreForceFromTurningTheBody()
    {
        var free = Box(new Vector2(0f, 0f), name: "free");
        var fixedBody = Box(new Vector2(5f, 0f), name: "fixed");
        free.GravityScale = fixedBody.GravityScale = 0f;
        fixedBody.Inertia = 0f;
        Engine.Step();
        free.AddForceAtPosition(new Vector2(0f, 5f), free.Position + new Vector2(0.5f, 0f), ForceMode2D.Impulse);
        fixedBody.AddForceAtPosition(new Vector2(0f, 5f), fixedBody.Position + new Vector2(0.5f, 0f), ForceMode2D.Impulse);
        Engine.StepSeconds(0.5f);

        Assert.True(MathF.Abs(free.Transform.Rotation) > 10f, $"free box turned only {free.Transform.Rotation}°");
        Assert.Equal(0f, fixedBody.Transform.Rotation);
        Assert.Equal(0f, fixedBody.Inertia);
        AssertNear(free.Velocity.Y, fixedBody.Velocity.Y, 1e-3f, "both move up alike");
    }

    [Fact]
    public void TimeScaleZero_RunsNoPhysicsStep()
    {
        Floor(y: 0f);
        var ball = Ball(new Vector2(0f, 0.5f));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        var falling = Ball(new Vector2(3f, 5f), name: "falling");
        Engine.Context.Time.TimeScale = 0f;
        Engine.StepSeconds(1f);

        Assert.Equal(5f, falling.Transform.Position.Y);
        Assert.Equal(Vector2.Zero, falling.Velocity);
        Assert.Empty(log.Entries);

        Engine.Context.Time.TimeScale = 1f;
        Engine.Step();
        Assert.True(falling.Transform.Position.Y < 5f);
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    [Fact]
    public void InactiveObject_HasNoBody_AndComesBackWhereItsTransformIs()
    {
        Floor(y: 0f);
        var box = Box(new Vector2(0f, 3f));
        Engine.Step();
        box.SceneObject.SetActive(false);
        box.Transform.Position = new Vector3(4f, 0.5f, 0f);
        Engine.StepSeconds(0.5f);
        Assert.False(Physics2D.Raycast(new Vector2(0f, 10f), -Vector2.UnitY, 20f, includeTriggers: true).Collider?.SceneObject == box.SceneObject);
        Assert.Equal(4f, box.Transform.Position.X);

        box.SceneObject.SetActive(true);
        Engine.StepSeconds(0.5f);
        AssertNear(4f, box.Position.X, 0.01f, "x after reactivation");
        AssertNear(0.5f, box.Position.Y, 0.03f, "resting again");
    }

    [Fact]
    public void SwitchingKinematicToDynamic_KeepsTheSetMass()
    {
        Floor(y: 0f);
        var box = Box(new Vector2(0f, 2f), type: RigidbodyType2D.Kinematic);
        box.Mass = 3f;
        Engine.StepSeconds(0.5f);
        Assert.Equal(2f, box.Transform.Position.Y);

        box.IsKinematic = false;
        box.AddForce(new Vector2(3f, 0f), ForceMode2D.Impulse);
        AssertNear(1f, box.Velocity.X, 1e-4f, "impulse over the set mass");
        Engine.StepSeconds(1f);
        AssertNear(0.5f, box.Transform.Position.Y, 0.03f, "fell once dynamic");
    }

    [Fact]
    public void ChildBody_UnderAMovingParentBody_KeepsItsOwnWorldPose()
    {
        var parent = Box(new Vector2(0f, 0f), name: "parent");
        parent.GravityScale = 0f;
        parent.Velocity = new Vector2(1f, 0f);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        var rb = child.AddComponent<RigidBody2D>(r => r.GravityScale = 0f);
        child.AddComponent<CircleCollider2D>();
        Engine.StepSeconds(1f);

        AssertNear(1f, parent.Transform.Position.X, 0.02f, "parent x");
        AssertNear(0f, child.Transform.Position.X, 1e-3f, "child stays where its own body is");
        AssertNear(5f, child.Transform.Position.Y, 1e-3f, "child y");
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Fact]
    public void KinematicBodyParentedToAMovingBody_RidesAlong()
    {
        // the van's arm holds a seized sheep: kinematic, parented to the moving van
        var van = Box(new Vector2(0f, 0f), size: new Vector2(2f, 1f), name: "van");
        van.GravityScale = 0f;
        van.Velocity = new Vector2(5f, 0f);
        var sheep = Box(new Vector2(0f, 3f), size: new Vector2(0.5f, 0.5f), type: RigidbodyType2D.Kinematic, name: "sheep");
        sheep.Transform.SetParent(van.Transform, keepWorldPosition: true);
        Engine.StepSeconds(1f);

        AssertNear(5f, van.Transform.Position.X, 0.1f, "van x");
        AssertNear(van.Position.X, sheep.Position.X, 1e-3f, "the held body went with its transform");
        AssertNear(3f, sheep.Position.Y, 1e-3f, "held body y");
        Assert.Same(sheep.GetComponent<BoxCollider2D>(), Physics2D.Raycast(new Vector2(van.Position.X, 5f), -Vector2.UnitY, 10f).Collider);
    }
}
