/*
 * Checks that a collider's shape in the physics world keeps up with its settings: size, offset,
 * scale, rotation, material and the body it belongs to. The tests build a small scene with the
 * base class's helpers, step the engine where something has to fall or settle, then read
 * transforms, bounds or downward raycasts. StaticBox hands back the scene object here while Box
 * and Ball hand back the rigid body, so the collider is fetched with GetComponent.
 */
namespace FlockDash.Engine.Tests.Physics;

public class ColliderTests : PhysicsTestBase
{
    [Fact]
    public void CopyFrom_TakesOverATemplatesShapeAndSettings()
    {
        var slippy = new PhysicsMaterial2D("slippy", friction: 0f);
        var template = new SceneObject("template");
        var source = template.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(2f, 3f); b.Offset = new Vector2(0.5f, 1f); b.IsTrigger = true; b.SharedMaterial = slippy; });
        // The template goes inactive once it is set up, so the copy has to read its settings from
        // a collider on an inactive object.
        template.SetActive(false);

        var block = new SceneObject("block");
        block.Transform.Position = new Vector3(10f, 0f, 0f);
        var copy = block.AddComponent<BoxCollider2D>();
        copy.CopyFrom(source);

        Assert.Equal(new Vector2(2f, 3f), copy.Size);
        Assert.Equal(new Vector2(0.5f, 1f), copy.Offset);
        Assert.True(copy.IsTrigger);
        Assert.Same(slippy, copy.SharedMaterial);
        // The offset puts the box's centre at (10.5, 1), and half the size, (1, 1.5), to either
        // side gives these corners.
        Assert.Equal(new Vector2(9.5f, -0.5f), copy.Bounds.Min);
        Assert.Equal(new Vector2(11.5f, 2.5f), copy.Bounds.Max);
        // The ray passes just inside the right edge at 11.5. With the offset dropped the box would
        // end at 11 and the ray would miss.
        var hit = Physics2D.Raycast(new Vector2(11.4f, 10f), -Vector2.UnitY, 20f, includeTriggers: true);
        Assert.Same(copy, hit.Collider);
        AssertNear(2.5f, hit.Point.Y, 0.02f, "the copied shape is in the world");
    }

    [Fact]
    public void ChangingTheSize_RebuildsTheShape()
    {
        Floor(y: 0f);
        var box = Box(new Vector2(0f, 0.5f));
        Engine.StepSeconds(0.5f);
        box.GetComponent<BoxCollider2D>()!.Size = new Vector2(1f, 3f);
        // The box grows about its centre, which leaves its bottom 1 below the floor, so this
        // second is needed to push it out.
        Engine.StepSeconds(1f);
        AssertNear(1.5f, box.Transform.Position.Y, 0.03f, "a taller box stands taller");

        box.Transform.Position = new Vector3(0f, 4f, 0f);
        var circle = box.SceneObject.AddComponent<CircleCollider2D>(c => { c.Radius = 0.5f; c.Offset = new Vector2(0f, -2f); });
        Engine.StepSeconds(1.5f);
        Assert.Same(box, circle.AttachedRigidbody);
        // The circle reaches 2 + 0.5 = 2.5 below the body's origin, further than the box's 1.5, so
        // it is what meets the floor.
        AssertNear(2.5f, box.Transform.Position.Y, 0.05f, "stands on the added circle below it");
    }

    [Fact]
    public void ScaledObject_ScalesItsShape()
    {
        var o = StaticBox(new Vector2(0f, 0f), Vector2.One);
        o.Transform.LocalScale = new Vector3(4f, 2f, 1f);
        // The half size is now 2 by 1, so a ray at x 1.9 hits only if the width was scaled. No
        // step runs in between: the query itself must see the new scale.
        var hit = Physics2D.Raycast(new Vector2(1.9f, 5f), -Vector2.UnitY, 10f);
        Assert.True(hit);
        AssertNear(1f, hit.Point.Y, 0.02f, "top of the scaled box");
        Assert.Equal(new Vector2(-2f, -1f), o.GetComponent<BoxCollider2D>()!.Bounds.Min);
    }

    [Fact]
    public void RotatedObject_TurnsItsBoundsAndShape()
    {
        var o = StaticBox(new Vector2(0f, 0f), new Vector2(2f, 0.2f));
        o.Transform.Rotation = 90f;
        var bounds = o.GetComponent<BoxCollider2D>()!.Bounds;
        // The quarter turn swaps the half extents from (1, 0.1) to (0.1, 1); the tolerance covers
        // rounding in the rotation.
        AssertNear(0.1f, bounds.Max.X, 1e-4f, "bounds width after a quarter turn");
        AssertNear(1f, bounds.Max.Y, 1e-4f, "bounds height after a quarter turn");
        var hit = Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f);
        AssertNear(1f, hit.Point.Y, 0.02f, "the standing plank's top");
    }

    [Fact]
    public void ABodyAddedLater_TakesOverTheStaticCollidersBelowIt()
    {
        Floor(y: 0f);
        var o = StaticBox(new Vector2(0f, 3f), Vector2.One, name: "block");
        Engine.StepSeconds(0.5f);
        // Compared exactly, since stepping must not move a static object at all.
        Assert.Equal(3f, o.Transform.Position.Y);
        Assert.Null(o.GetComponent<BoxCollider2D>()!.AttachedRigidbody);

        var rb = o.AddComponent<RigidBody2D>();
        Engine.StepSeconds(1.5f);
        Assert.Same(rb, o.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        AssertNear(0.5f, o.Transform.Position.Y, 0.03f, "falls and rests once it has a body");

        // Without its body the collider must turn static again, so half a second of stepping may
        // not pull it down from its new place.
        Component.DestroyImmediate(rb);
        o.Transform.Position = new Vector3(0f, 5f, 0f);
        Engine.StepSeconds(0.5f);
        Assert.Equal(5f, o.Transform.Position.Y);
        Assert.True(Physics2D.Raycast(new Vector2(0f, 10f), -Vector2.UnitY, 10f).Hit, "static again where its transform is");
    }

    [Fact]
    public void ConcavePolygon_CollidesAlongItsOutline()
    {
        // a U-shaped cup: a ball dropped into it rests on the inner floor, not on a hull across the top
        var cup = new SceneObject("cup");
        cup.AddComponent<PolygonCollider2D>(p => p.Points = new[]
        {
            new Vector2(-2f, 0f), new Vector2(2f, 0f), new Vector2(2f, 2f), new Vector2(1.5f, 2f),
            new Vector2(1.5f, 0.5f), new Vector2(-1.5f, 0.5f), new Vector2(-1.5f, 2f), new Vector2(-2f, 2f),
        });
        var ball = Ball(new Vector2(0f, 4f), radius: 0.4f);
        Engine.StepSeconds(2f);
        // Inner floor 0.5 plus radius 0.4; a hull closed across the rim at 2 would hold the ball
        // at 2.4.
        AssertNear(0.9f, ball.Transform.Position.Y, 0.03f, "resting on the cup's inner floor");
    }

    [Fact]
    public void SharedMaterial_ChangesReachEveryColliderUsingIt()
    {
        var ice = new PhysicsMaterial2D("ice", friction: 1f);
        var ramp = StaticBox(new Vector2(0f, 0f), new Vector2(20f, 1f));
        // A negative angle slopes down towards +x, so sliding shows as a growing x.
        ramp.Transform.Rotation = -15f;
        ramp.GetComponent<BoxCollider2D>()!.SharedMaterial = ice;
        var box = Box(new Vector2(0f, 1.2f));
        box.GetComponent<BoxCollider2D>()!.SharedMaterial = ice;
        Engine.StepSeconds(1f);
        // Read only after a second of settling, so that the landing does not count as sliding.
        float x = box.Transform.Position.X;
        Engine.StepSeconds(1f);
        AssertNear(x, box.Transform.Position.X, 0.05f, "sticks on a rough slope");

        // Only the material is changed and neither collider gets it assigned again, so the new
        // friction must reach shapes that are already touching.
        ice.Friction = 0f;
        Engine.StepSeconds(1f);
        Assert.True(box.Transform.Position.X > x + 1f, $"slides on ice: x {box.Transform.Position.X} from {x}");
    }

    [Fact]
    public void Bounciness_BouncesABallBackUp()
    {
        Floor(y: 0f);
        var ball = Ball(new Vector2(0f, 3f));
        ball.GetComponent<CircleCollider2D>()!.SharedMaterial = new PhysicsMaterial2D("rubber", bounciness: 1f);
        float lowest = 10f, highestAfter = 0f;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            Engine.Step();
            float y = ball.Transform.Position.Y;
            // Heights count only after the first upward velocity, because the ball starts at 3 and
            // would pass the 2.5 check without bouncing.
            if (ball.Velocity.Y > 0f) bounced = true;
            if (!bounced) lowest = MathF.Min(lowest, y);
            else highestAfter = MathF.Max(highestAfter, y);
        }
        Assert.True(bounced);
        Assert.True(highestAfter > 2.5f, $"bounced only to {highestAfter}");
    }

    [Fact]
    public void DegenerateShape_IsReported_AndCollidesWithNothing()
    {
        var o = StaticBox(new Vector2(0f, 0f), Vector2.Zero, name: "flat");
        Engine.Step();
        Assert.True(Engine.Log.Contains("too small to collide"));
        Assert.False(Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f));
        // Giving the box a real size must bring its shape into the world without another step, as
        // the next raycast follows at once.
        o.GetComponent<BoxCollider2D>()!.Size = Vector2.One;
        Assert.True(Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f));
    }

}
