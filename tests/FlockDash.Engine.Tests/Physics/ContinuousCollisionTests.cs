using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Physics;

/// <summary>
/// Fast bodies against thin and thick surfaces. The game's fastest ones: a flock sheep (ground circle
/// 0.26) falls at up to 16 m/s from a high jump off a platform, a lamb's circle is 0.18, scrap (0.12)
/// flies at 12 m/s, and smashed cars and their wheels reach 50-80 m/s.
/// </summary>
public sealed class ContinuousCollisionTests
{
    private static Collider2D Surface(string kind)
    {
        switch (kind)
        {
            case "edge":
                return PhysicsScene.Floor(0f);
            case "thin box":
                return PhysicsScene.StaticBox(new Vector2(0f, -0.025f), new Vector2(100f, 0.05f), name: "Plank");
            default: // a road tile: 4 x 3 with its top at 0
                return PhysicsScene.StaticBox(new Vector2(0f, -1.5f), new Vector2(4f, 3f), name: "Tile");
        }
    }

    private static (float LowestBottom, float FinalBottom) Drop(RigidBody2D ball, float radius, int frames, TestEngine e)
    {
        float lowest = float.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            e.Step();
            lowest = MathF.Min(lowest, ball.Transform.Position.Y - radius);
        }
        return (lowest, ball.Transform.Position.Y - radius);
    }

    [Theory]
    [InlineData("edge", 0.26f, 16f)]      // a flock sheep landing from a high jump off a platform
    [InlineData("edge", 0.18f, 20f)]      // a lamb, a step's fall larger than its circle
    [InlineData("thin box", 0.12f, 40f)]  // scrap, three times its size in one step, on a plank
    [InlineData("tile", 0.29f, 80f)]      // a wheel flung off a smashed car, onto the road
    public void FastBall_LandsOnTheSurface_WithoutSinkingIn(string kind, float radius, float speed)
    {
        using var e = new TestEngine();
        Surface(kind);
        var ball = PhysicsScene.Ball(new Vector2(0.3f, 3f + radius), radius);
        ball.FreezeRotation = true;
        ball.Velocity = new Vector2(0f, -speed);
        ball.GravityScale = 0f; // the speed of the hit is exactly the one given

        var (lowest, final) = Drop(ball, radius, 60, e);

        Assert.InRange(lowest, -0.02f, 3f);  // at most the solver's slop below the surface
        Assert.InRange(final, -0.02f, 0.02f); // and it stays on it
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(3.3f)] // the highest jump
    [InlineData(7f)]   // a high jump from a platform down to the road
    public void SheepFallingOnTheRoad_StaysOnItsTop(float height)
    {
        using var e = new TestEngine();
        Surface("tile");
        var sheep = PhysicsScene.Ball(new Vector2(0.5f, height + 0.26f), 0.26f);
        sheep.FreezeRotation = true;
        sheep.GravityScale = 2.5f;

        var (lowest, final) = Drop(sheep, 0.26f, 150, e);

        Assert.InRange(lowest, -0.02f, height);
        Assert.InRange(final, -0.02f, 0.02f);
    }

    [Fact]
    public void DiscreteBall_GoesThroughAPlankThatAContinuousOneStopsOn()
    {
        using var e = new TestEngine();
        Surface("thin box");
        var continuous = PhysicsScene.Ball(new Vector2(-2f, 1.12f), 0.12f, "Continuous");
        var discrete = PhysicsScene.Ball(new Vector2(2f, 1.12f), 0.12f, "Discrete");
        discrete.CollisionDetectionMode = CollisionDetectionMode2D.Discrete;
        foreach (var b in new[] { continuous, discrete })
        {
            b.GravityScale = 0f;
            b.Velocity = new Vector2(0f, -40f);
        }

        e.Step(30);

        Assert.InRange(continuous.Transform.Position.Y, 0.1f, 0.14f);
        Assert.True(discrete.Transform.Position.Y < -1f, $"the discrete ball is at {discrete.Transform.Position.Y}");
    }

    [Fact]
    public void SheepRunningAcrossTheSeamsOfTheRoad_KeepsItsSpeedAndHeight()
    {
        using var e = new TestEngine();
        for (int i = 0; i < 12; i++) PhysicsScene.StaticBox(new Vector2(i * 4f, -1.5f), new Vector2(4f, 3f), name: "Tile" + i);
        var sheep = PhysicsScene.Ball(new Vector2(0f, 0.26f), 0.26f);
        sheep.FreezeRotation = true;
        sheep.GravityScale = 2.5f;
        sheep.SharedMaterial = new PhysicsMaterial2D("Slippery", 0f, 0f);
        const float boost = 12.6f;

        var worst = (Speed: float.MaxValue, Height: 0f);
        for (int i = 0; i < 180; i++)
        {
            sheep.Velocity = new Vector2(boost, sheep.Velocity.Y); // as the player's controller drives it
            float x = sheep.Transform.Position.X;
            e.Step();
            float speed = (sheep.Transform.Position.X - x) * 60f;
            if (i > 5) worst = (MathF.Min(worst.Speed, speed), MathF.Max(worst.Height, MathF.Abs(sheep.Transform.Position.Y - 0.26f)));
        }

        Assert.True(sheep.Transform.Position.X > 30f, $"ran to {sheep.Transform.Position.X}");
        Assert.True(worst.Speed > boost * 0.99f, $"held up to {worst.Speed} m/s at a seam");
        Assert.True(worst.Height < 0.02f, $"{worst.Height} off the road");
    }

    [Fact]
    public void DisabledPlatform_LetsAFastBallThrough_AndStopsItAgainOnceEnabled()
    {
        using var e = new TestEngine();
        Surface("tile");
        var platform = PhysicsScene.StaticBox(new Vector2(0f, 1f), new Vector2(6f, 0.05f), name: "Platform");
        platform.Enabled = false;
        var ball = PhysicsScene.Ball(new Vector2(0f, 3f), 0.2f);
        ball.GravityScale = 0f;
        ball.Velocity = new Vector2(0f, -15f);

        e.Step(30);
        Assert.InRange(ball.Transform.Position.Y, 0.18f, 0.22f); // on the road under the platform

        platform.Enabled = true;
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.Velocity = new Vector2(0f, -15f);
        e.Step(30);
        Assert.InRange(ball.Transform.Position.Y, 1.2f, 1.25f); // on the platform's top at 1.025
    }

    [Fact]
    public void BouncyRoad_ThrowsAFastBallBackUp()
    {
        using var e = new TestEngine();
        var road = Surface("tile");
        road.SharedMaterial = new PhysicsMaterial2D("Rubber", 0f, 1f);
        var ball = PhysicsScene.Ball(new Vector2(0f, 2.2f), 0.2f);
        ball.GravityScale = 0f;
        ball.Velocity = new Vector2(0f, -30f);

        float highestAfterHit = 0f;
        bool hit = false;
        for (int i = 0; i < 30; i++)
        {
            e.Step();
            hit |= ball.Velocity.Y > 0f;
            if (hit) highestAfterHit = MathF.Max(highestAfterHit, ball.Velocity.Y);
            Assert.True(ball.Transform.Position.Y > 0.18f, $"sank to {ball.Transform.Position.Y} in step {i}");
        }

        Assert.InRange(highestAfterHit, 27f, 30.5f);
    }
}
