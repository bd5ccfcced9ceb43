/*
 * Checks that the collision matrix decides which layers touch, for solid contacts and for
 * triggers, and that changes to it or to an object's layer act on the next step. Each test runs in
 * its own TestEngine, builds a small scene with PhysicsScene, and attaches a ContactLog where the
 * hooks matter. Heights show whether a body was held, and the log shows whether the contact was
 * reported.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Physics;

public sealed class LayerTests
{
    /// <summary>
    /// Both rows build the same scene and differ only in the matrix entry. The true row proves that
    /// the box would land, so the fall in the false row is the matrix's doing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PairTurnedOffInTheMatrix_PassesThrough(bool collide)
    {
        using var e = new TestEngine();
        int obstacle = LayerMask.NameToLayer("Obstacle"), floorLayer = LayerMask.NameToLayer("Floor");
        e.Context.Settings.SetLayersCollide(obstacle, floorLayer, collide);
        PhysicsScene.Floor(0f, layer: "Floor");
        var box = PhysicsScene.Box(new Vector2(0f, 2f), layer: "Obstacle");
        var log = box.SceneObject.AddComponent<ContactLog>();

        e.StepSeconds(2f);

        if (collide)
        {
            // A unit box on a floor at 0 has its centre at 0.5; the range leaves a little room for
            // the solver.
            Assert.InRange(box.Transform.Position.Y, 0.49f, 0.53f);
            Assert.Equal(1, log.Count("CollisionEnter"));
        }
        else
        {
            Assert.True(box.Transform.Position.Y < -5f, $"box at {box.Transform.Position.Y}");
            Assert.Empty(log.Events);
        }
    }

    [Fact]
    public void LayerChange_TakesEffectOnTheNextStep()
    {
        using var e = new TestEngine();
        int floorLayer = LayerMask.NameToLayer("Floor"), dead = LayerMask.NameToLayer("DeadPlayer");
        e.Context.Settings.SetLayersCollide(dead, floorLayer, false);
        PhysicsScene.Floor(0f, layer: "Floor");
        var sheep = PhysicsScene.Box(new Vector2(0f, 0.5f), name: "Sheep");
        var log = sheep.SceneObject.AddComponent<ContactLog>();
        // These steps let the contact begin, so that the layer change below has one to end.
        e.Step(30);
        Assert.Equal(1, log.Count("CollisionEnter"));

        sheep.SceneObject.Layer = dead;
        e.Step(1);

        Assert.Equal(1, log.Count("CollisionExit"));
        e.StepSeconds(1f);
        Assert.True(sheep.Transform.Position.Y < -1f, "the sheep stayed on the floor after leaving its layer");

        // and back: a sheep put back on a colliding layer lands again
        sheep.Transform.Position = new Vector3(0f, 1f, 0f);
        // The sheep has been falling for over a second, and a moved transform keeps its body's
        // velocity, so the speed is cleared before the short drop onto the floor.
        sheep.Velocity = Vector2.Zero;
        sheep.SceneObject.Layer = ProjectSettings.DefaultLayer;
        e.StepSeconds(1f);
        Assert.Equal(2, log.Count("CollisionEnter"));
        Assert.InRange(sheep.Transform.Position.Y, 0.49f, 0.53f);
    }

    [Fact]
    public void MatrixChangedAtRunTime_EndsContactsOnTheNextStep()
    {
        using var e = new TestEngine();
        PhysicsScene.Floor(0f, layer: "Floor");
        var crate = PhysicsScene.Box(new Vector2(0f, 0.5f), layer: "Obstacle");
        var log = crate.SceneObject.AddComponent<ContactLog>();
        e.Step(30);

        // Changed while the crate rests on the floor, so the single step after it must drop a live
        // contact. The check that follows asks with the layers swapped.
        Physics2D.IgnoreLayerCollision(LayerMask.NameToLayer("Obstacle"), LayerMask.NameToLayer("Floor"));
        e.Step(1);

        Assert.True(Physics2D.GetIgnoreLayerCollision(LayerMask.NameToLayer("Floor"), LayerMask.NameToLayer("Obstacle")));
        Assert.Equal(1, log.Count("CollisionExit"));
    }

    [Fact]
    public void Layers30And31_AreToldApart()
    {
        // Aether has 31 categories, so the last two layers share one; the exact matrix still decides
        using var e = new TestEngine();
        // Only the pair 30 and 31 is turned off; 30 against 30 stays on. If the shared category
        // alone decided, both boxes would meet the same fate, yet one must land and the other
        // fall.
        e.Context.Settings.SetLayersCollide(31, 30, false);
        var floor = PhysicsScene.Floor(0f);
        floor.SceneObject.Layer = 30;
        var same = PhysicsScene.Box(new Vector2(-2f, 1f));
        same.SceneObject.Layer = 30;
        // The boxes stand 4 units apart, so they cannot touch and each meets the floor alone.
        var other = PhysicsScene.Box(new Vector2(2f, 1f));
        other.SceneObject.Layer = 31;

        e.StepSeconds(2f);

        Assert.InRange(same.Transform.Position.Y, 0.49f, 0.53f);
        Assert.True(other.Transform.Position.Y < -5f);
    }

    [Fact]
    public void TriggersFollowTheMatrixToo()
    {
        using var e = new TestEngine();
        int collectable = LayerMask.NameToLayer("Collectable"), npc = LayerMask.NameToLayer("NPC");
        e.Context.Settings.SetLayersCollide(collectable, npc, false);
        var grass = PhysicsScene.StaticBox(Vector2.Zero, Vector2.One, layer: "Collectable", trigger: true, name: "Grass");
        var log = grass.SceneObject.AddComponent<ContactLog>();
        var follower = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), layer: "NPC");
        // Keeps the follower inside the grass for every step, so the empty log is due to the
        // matrix and not to the body having fallen out.
        follower.GravityScale = 0f;
        e.Step(10);
        Assert.Empty(log.Events);

        follower.SceneObject.Layer = ProjectSettings.DefaultLayer;
        e.Step(1);
        Assert.Equal(1, log.Count("TriggerEnter"));
    }
}
