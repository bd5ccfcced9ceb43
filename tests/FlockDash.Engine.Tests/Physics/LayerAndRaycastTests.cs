/*
 * Checks how layers steer raycasts and contacts, using the engine and scene builders inherited
 * from PhysicsTestBase. The raycast tests put static boxes at known heights and compare the hit
 * with distances worked out by hand; they query straight after building, without a step. The
 * contact tests turn a pair of layers off in the collision matrix or move an object to another
 * layer, step the engine, and then read the result from the body's height or from the hooks a
 * ContactLog has counted.
 */
namespace FlockDash.Engine.Tests.Physics;

public class LayerAndRaycastTests : PhysicsTestBase
{
    /// <summary>
    /// Fails with the layer's name when the lookup gives a negative number. Without that check the
    /// number would reach shifts such as 1 &lt;&lt; floor, and C# uses only the low five bits of a
    /// shift count, so 1 &lt;&lt; -1 would quietly select bit 31.
    /// </summary>
    private int Layer(string name)
    {
        int l = LayerMask.NameToLayer(name);
        Assert.True(l >= 0, $"layer {name} is missing from the project settings");
        return l;
    }

    [Fact]
    public void Raycast_SeesOnlyTheLayersInItsMask_AndReportsTheNearest()
    {
        int obstacle = Layer("Obstacle"), floor = Layer("Floor");
        StaticBox(new Vector2(0f, 3f), new Vector2(2f, 1f), layer: obstacle, name: "obstacle"); // faces at y 2.5 and 3.5
        StaticBox(new Vector2(0f, -0.5f), new Vector2(10f, 1f), layer: floor, name: "floor");  // top at y 0
        var origin = new Vector2(0f, 10f);

        // With no mask given, both boxes are candidates. The ray runs from y 10 down to y -10 and
        // meets the obstacle's top at 3.5 after 6.5 units, before the floor's top after 10.
        var any = Physics2D.Raycast(origin, -Vector2.UnitY, 20f);
        Assert.Equal("obstacle", any.Collider!.SceneObject.Name);
        AssertNear(6.5f, any.Distance, 0.02f, "distance to the obstacle's top");
        AssertNear(3.5f, any.Point.Y, 0.02f, "point on the obstacle's top");
        AssertNear(1f, any.Normal.Y, 1e-3f, "normal of the top face");
        AssertNear(6.5f / 20f, any.Fraction, 1e-3f, "fraction of the ray");

        // A mask holds one bit per layer number, so this one leaves the obstacle out and the ray
        // passes through it to the floor.
        var floorOnly = Physics2D.Raycast(origin, -Vector2.UnitY, 20f, 1 << floor);
        Assert.Equal("floor", floorOnly.Collider!.SceneObject.Name);
        AssertNear(0f, floorOnly.Point.Y, 0.02f, "floor top");

        Assert.False(Physics2D.Raycast(origin, -Vector2.UnitY, 20f, LayerMask.GetMask("Ramp", "Platform")));
        // Five units down from y 10 ends at y 5, still 1.5 above the obstacle's top.
        Assert.False(Physics2D.Raycast(origin, -Vector2.UnitY, 5f), "the obstacle is beyond a 5 unit ray");
        Assert.False(Physics2D.Raycast(origin, Vector2.UnitY, 20f), "nothing above");
    }

    [Fact]
    public void Raycast_SkipsTriggers_UnlessAskedToIncludeThem()
    {
        StaticBox(new Vector2(0f, 3f), new Vector2(2f, 1f), trigger: true, name: "pickup");
        StaticBox(new Vector2(0f, -0.5f), new Vector2(10f, 1f), name: "floor");

        // The pickup lies between y 2.5 and 3.5, right in the ray's way, so reaching the floor
        // shows that the trigger was skipped and not merely missed.
        Assert.Equal("floor", Physics2D.Raycast(new Vector2(0f, 10f), -Vector2.UnitY, 20f).Collider!.SceneObject.Name);
        Assert.Equal("pickup", Physics2D.Raycast(new Vector2(0f, 10f), -Vector2.UnitY, 20f, includeTriggers: true).Collider!.SceneObject.Name);
    }

    [Fact]
    public void Raycast_StartingInsideACollider_HitsItAtTheOrigin()
    {
        StaticBox(new Vector2(0f, -0.5f), new Vector2(10f, 1f), name: "floor");
        // The floor fills y -1 to 0, so the ray starts 0.2 deep and would leave through the bottom
        // face after 0.8. Its length carries it past that face, which tells a hit at the origin
        // apart from a hit on the way out.
        var hit = Physics2D.Raycast(new Vector2(0f, -0.2f), -Vector2.UnitY, 1.4f);
        Assert.True(hit);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(new Vector2(0f, -0.2f), hit.Point);
    }

    /// <summary>
    /// No step runs between the edits and the queries, so each query has to pick up the new object,
    /// its new position and its switched-off collider by itself.
    /// </summary>
    [Fact]
    public void Raycast_SeesObjectsCreatedAndMovedThisFrame_WithoutAStep()
    {
        var block = StaticBox(new Vector2(0f, 0f), Vector2.One, name: "block");
        Assert.True(Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f));
        block.Transform.Position = new Vector3(30f, 0f, 0f);
        Assert.False(Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f));
        Assert.True(Physics2D.Raycast(new Vector2(30f, 5f), -Vector2.UnitY, 10f));
        block.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.False(Physics2D.Raycast(new Vector2(30f, 5f), -Vector2.UnitY, 10f));
    }

    /// <summary>
    /// The box lies straight below the origin with its top 1.5 units away, so a ray with a usable
    /// length and direction could hit it. The zero direction is tried with a good length of 5,
    /// which keeps the two causes apart.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Raycast_WithNoLengthOrDirection_HitsNothing(float distance)
    {
        StaticBox(Vector2.Zero, Vector2.One);
        Assert.False(Physics2D.Raycast(new Vector2(0f, 2f), -Vector2.UnitY, distance));
        Assert.False(Physics2D.Raycast(new Vector2(0f, 2f), Vector2.Zero, 5f));
    }

    [Fact]
    public void PairTurnedOffInTheMatrix_PassesThrough()
    {
        int floor = Layer("Floor"), zombie = Layer("Zombie"), obstacle = Layer("Obstacle");
        // The pair is set as (zombie, floor) and read back at the end as (floor, zombie), so the
        // test also covers a matrix that stores only one order.
        Engine.Context.Settings.SetLayersCollide(zombie, floor, false);
        Floor(y: 0f, layer: floor);
        var ghost = Box(new Vector2(0f, 2f), layer: zombie, name: "ghost");
        // The second box is the control: it falls onto the same floor from the same height, so the
        // ghost's fall can only come from its layer.
        var solid = Box(new Vector2(3f, 2f), layer: obstacle, name: "solid");
        Engine.StepSeconds(1.5f);

        Assert.True(ghost.Transform.Position.Y < -3f, $"the zombie box stopped at {ghost.Transform.Position.Y}");
        AssertNear(0.5f, solid.Transform.Position.Y, 0.03f, "the obstacle box rests on the floor");
        Assert.False(Engine.Context.Settings.LayersCollide(floor, zombie), "the matrix is symmetric");
    }

    [Fact]
    public void LayerChange_TakesEffectOnTheNextStep_BothWays()
    {
        int floor = Layer("Floor"), zombie = Layer("Zombie"), obstacle = Layer("Obstacle");
        Engine.Context.Settings.SetLayersCollide(zombie, floor, false);
        Floor(y: 0f, layer: floor);
        var box = Box(new Vector2(0f, 0.5f), layer: obstacle);
        var log = box.SceneObject.AddComponent<ContactLog>();
        Engine.StepSeconds(0.5f);
        AssertNear(0.5f, box.Transform.Position.Y, 0.03f, "resting");

        // The box is at rest and touching here, so the change has to end a contact that already
        // exists; one step must be enough to report the exit.
        box.SceneObject.Layer = zombie;
        Engine.Step();
        Assert.Equal(1, log.Count("CollisionExit"));
        Engine.StepSeconds(0.3f);
        Assert.True(box.Transform.Position.Y < 0.2f, $"the box should sink through the floor, it is at {box.Transform.Position.Y}");

        // and back: a falling box on a colliding layer again lands on the next floor it meets
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        // Moving the transform leaves the velocity alone, so without this the box would start its
        // second fall with the speed gained while sinking.
        box.Velocity = Vector2.Zero;
        box.SceneObject.Layer = obstacle;
        Engine.StepSeconds(1.5f);
        AssertNear(0.5f, box.Transform.Position.Y, 0.03f, "landed after the layer came back");
        // The log adds up over the whole test: one enter from the first rest on the floor, one
        // from landing again.
        Assert.Equal(2, log.Count("CollisionEnter"));
    }

    [Fact]
    public void MatrixChangeAtRunTime_RefiltersExistingContacts()
    {
        int floor = Layer("Floor"), obstacle = Layer("Obstacle");
        Floor(y: 0f, layer: floor);
        var box = Box(new Vector2(0f, 0.5f), layer: obstacle);
        Engine.StepSeconds(0.3f);
        // The box already stands on the floor, so filtering only new contacts would leave it
        // there. The query on the next line swaps the layers to check that their order does not
        // matter.
        Physics2D.IgnoreLayerCollision(floor, obstacle);
        Assert.True(Physics2D.GetIgnoreLayerCollision(obstacle, floor));
        Engine.StepSeconds(0.5f);
        // A resting box has its centre at 0.5, so a centre below 0 means it has sunk by more than
        // half its height.
        Assert.True(box.Transform.Position.Y < 0f, $"still standing at {box.Transform.Position.Y}");
    }

    [Fact]
    public void RaycastMask_FollowsALayerChange()
    {
        int obstacle = Layer("Obstacle"), destroyed = Layer("DestroyedObject");
        var block = StaticBox(Vector2.Zero, Vector2.One, layer: obstacle);
        Assert.True(Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f, 1 << obstacle));
        block.Layer = destroyed;
        Assert.False(Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f, 1 << obstacle));
    }

    [Fact]
    public void LayerChangeIntoACollidingLayer_StartsAnOverlapOnTheNextStep()
    {
        int collectable = Layer("Collectable"), npc = Layer("NPC");
        Engine.Context.Settings.SetLayersCollide(collectable, npc, false);
        var grass = StaticBox(Vector2.Zero, Vector2.One, trigger: true, layer: collectable, name: "grass");
        var log = grass.AddComponent<ContactLog>();
        var follower = Box(Vector2.Zero, size: new Vector2(0.5f, 0.5f), layer: npc, name: "follower");
        // Without gravity the follower stays in the middle of the grass, so the shapes overlap
        // throughout and only the layer decides whether that counts.
        follower.GravityScale = 0f;
        Engine.Step(10);
        Assert.Empty(log.Entries);

        // Nothing moves at this point, so the enter hook can only come from the standing overlap
        // being judged again after the layer change.
        follower.SceneObject.Layer = ProjectSettings.DefaultLayer;
        Engine.Step();
        Assert.Equal(1, log.Count("TriggerEnter"));
    }
}
