/*
 * Tests what Obstacle.Spawn makes of a pooled obstacle for different templates: its position,
 * colliders, layer, wheels, hinge, dust effect and grass points, along with the zombie layer
 * switch. The tests take an obstacle from the pools of a RoadFixture, or of a FloorFixture where
 * the game refs matter, and spawn it with a template's ObstacleStats. Several spawn the same
 * obstacle again, because its components outlive a spawn and whatever the last template switched
 * on must be switched off or reshaped for the next.
 */
using FlockDash.Game.Level;
using FlockDash.Game.Templates;

namespace FlockDash.Game.Tests.Level;

public class ObstacleTests
{
    private static ObstacleStats Stats(Template t) => t.Prototype.GetComponent<ObstacleStats>()!;

    private static Obstacle Spawn(RoadFixture road, Template template, float x = 10f, Obstacle? reuse = null)
    {
        // Passing reuse spawns a second template over the same obstacle without a return to the
        // pool, which brings out leftovers of the first. Without it the pool must still have an
        // obstacle to give.
        var o = reuse ?? road.Pools.GetObstacle()!;
        o.Spawn(Stats(template), new Vector3(x, 0f, 0f), null);
        return o;
    }

    [Fact]
    public void Spawn_PutsTheLeftEdgeOnTheSlotPlusTheTemplatesOffset()
    {
        using var road = new RoadFixture();
        var o = Spawn(road, ObstacleTemplates.HangingSign, x: 12f);
        // The transform is at the sprite's centre, so a left edge at 12 and a width of 1.6 put the
        // centre at 12.8 and the right edge at 13.6.
        Assert.Equal(12f, o.Transform.Position.X - o.SpriteWidthOverTwo, 3);
        Assert.Equal(1.6f / 2f, o.SpriteWidthOverTwo, 3);
        // The slot's own y is 0, so the whole height comes from the template.
        Assert.Equal(ObstacleTemplates.DuckClearance + 3.5f, o.Transform.Position.Y, 3);
        Assert.Equal("Obstacle_HangingSign", o.SceneObject.Name);
        Assert.True(o.SceneObject.ActiveSelf);
        Assert.Equal(12f + 1.6f, o.GetRightHandEdgePositionX(), 3);
    }

    /// <summary>The template's collider and the block's copy of it: same kind, shape, trigger flag; the spawn's material.</summary>
    private static void AssertCopies(Collider2D? source, Collider2D? copy, PhysicsMaterial2D? material)
    {
        if (source == null)
        {
            // Where the template lacks this collider, the reference itself must be null, not a
            // disabled collider left from the previous spawn.
            Assert.Null(copy);
            return;
        }
        Assert.NotNull(copy);
        Assert.True(copy!.Enabled);
        Assert.Equal(source.GetType(), copy.GetType());
        Assert.Equal(source.IsTrigger, copy.IsTrigger);
        Assert.Equal(source.Offset, copy.Offset);
        Assert.Same(material, copy.SharedMaterial);
        // Shape is compared for boxes and edges; a collider of another type gets just the checks
        // above.
        if (source is BoxCollider2D box) Assert.Equal(box.Size, ((BoxCollider2D)copy).Size);
        if (source is EdgeCollider2D edge) Assert.Equal(edge.Points, ((EdgeCollider2D)copy).Points);
    }

    [Fact]
    public void EverySpawn_ReshapesTheBlocksOwnColliders_IntoCopiesOfTheTemplates_AddingNone()
    {
        using var road = new RoadFixture();
        var material = new PhysicsMaterial2D("Test", 0.1f, 0f);
        var o = road.Pools.GetObstacle()!;
        o.Spawn(Stats(ObstacleTemplates.Crate), new Vector3(10f, 0f, 0f), material);
        // The snapshot is taken after the first spawn, so what that spawn adds is accepted, while
        // a component added or removed by a later one fails the comparison in the loop.
        var components = o.SceneObject.Components.ToArray();
        var firstBox = o.Collider;

        // box and top; slope only; trigger and roof; mid-air top only; back to the first
        foreach (var template in new[] { ObstacleTemplates.SpikesLong, ObstacleTemplates.RampWood, ObstacleTemplates.CarSmall,
                     ObstacleTemplates.MidAirPlank, ObstacleTemplates.HayWagonMirrored, ObstacleTemplates.Crate })
        {
            var stats = Stats(template);
            o.Spawn(stats, new Vector3(10f, 0f, 0f), material);
            AssertCopies(stats.m_Collider, o.Collider, material);
            AssertCopies(stats.m_PlatformCollider, o.m_PlatformCollider, material);
            Assert.Equal(components, o.SceneObject.Components);
            // nothing but the two copies collides
            var expected = new[] { o.Collider, o.m_PlatformCollider }.OfType<Collider2D>().ToHashSet();
            Assert.Equal(expected, o.SceneObject.GetComponents<Collider2D>().Where(c => c.Enabled).ToHashSet());
        }
        // The crate must get back the very box it began with, even though other collider types
        // were in use in between.
        Assert.Same(firstBox, o.Collider);
        Assert.Equal("Obstacle_Crate", o.SceneObject.Name);
    }

    [Fact]
    public void ASpawnedObstacle_CollidesWithItsTemplatesShape_AfterReshaping()
    {
        using var road = new RoadFixture();
        var o = road.Pools.GetObstacle()!;
        o.Spawn(Stats(ObstacleTemplates.CratesTall), new Vector3(10f, 0f, 0f), null);
        // Stepping between the spawns lets the physics take in the tall stack first, so a shape
        // that was not refreshed would show up in the ray cast.
        road.Engine.Step();
        o.Spawn(Stats(ObstacleTemplates.Crate), new Vector3(10f, 0f, 0f), null);
        road.Engine.Step();

        // the crate's top, one unit up across most of its width; the tall stack's top was two units up
        var down = Physics2D.Raycast(new Vector2(10.5f, 3f), -Vector2.UnitY, 5f, 1 << LayerMask.NameToLayer("Obstacle"));
        // The ray starts at y 3 and reaches down 5 units, so a stale top at 2 would have been hit
        // before the crate's at 1.
        Assert.NotNull(down.Collider);
        Assert.Same(o.m_PlatformCollider, down.Collider);
        Assert.Equal(1f, down.Point.Y, 2);
    }

    [Fact]
    public void ARampsSlope_IsItsOwnSolidCollider_OnTheRampLayer()
    {
        using var road = new RoadFixture();
        var o = Spawn(road, ObstacleTemplates.RampWood);
        var slope = Assert.IsType<EdgeCollider2D>(o.Collider);
        Assert.False(slope.IsTrigger);
        Assert.Equal(3, slope.Points.Length);
        Assert.Null(o.m_PlatformCollider);
        Assert.Equal(LayerMask.NameToLayer("Ramp"), o.SceneObject.Layer);
    }

    [Fact]
    public void ACar_RunsOnTwoSprungWheels_AndTheNextPlainSpawnHidesThem()
    {
        using var road = new RoadFixture();
        var o = Spawn(road, ObstacleTemplates.CarSmall);
        Assert.True(o.IsCar);
        // A car is moved by the physics, while the crate spawned over it below goes back to being
        // kinematic.
        Assert.False(o.RigidBody.IsKinematic);
        for (int i = 0; i < 2; i++)
        {
            var wheel = o.m_Wheels[i]!;
            Assert.True(wheel.ActiveSelf);
            Assert.Equal(Stats(ObstacleTemplates.CarSmall).GetWheelData(i).wheelPosition, wheel.Transform.LocalPosition);
            Assert.False(wheel.GetComponent<RigidBody2D>()!.IsKinematic);
            var joint = o.m_WheelJoints[i]!;
            Assert.True(joint.Enabled);
            // The joint must hold this wheel's own body; a mix-up of the two wheels would pass the
            // other checks.
            Assert.Same(wheel.GetComponent<RigidBody2D>(), joint.ConnectedBody);
            Assert.Equal(new JointSuspension2D(0.5f, 4f, 90f), joint.Suspension);
        }

        Spawn(road, ObstacleTemplates.Crate, reuse: o);
        Assert.False(o.IsCar);
        Assert.True(o.RigidBody.IsKinematic);
        // The wheels and joints stay on the obstacle and are only switched off, so these arrays
        // still hold entries after a plain spawn.
        Assert.All(o.m_Wheels, w => Assert.False(w!.ActiveSelf));
        Assert.All(o.m_WheelJoints, j => Assert.False(j!.Enabled));
    }

    [Fact]
    public void AHingedPiece_GetsItsHingeOnce_AndStartsSwingingAHundredthOfASecondLater()
    {
        using var road = new RoadFixture();
        var o = Spawn(road, ObstacleTemplates.HangingSign);
        var hinge = o.m_Hinge!;
        Assert.False(hinge.Enabled);
        Assert.False(o.RigidBody.IsKinematic);
        var anchor = Stats(ObstacleTemplates.HangingSign).m_Hinge!.Anchor;
        Assert.Equal(anchor, hinge.Anchor);
        // The connected anchor is the same point in world space: the obstacle's position plus the
        // local anchor.
        Assert.Equal(new Vector2(o.Transform.Position.X + anchor.X, o.Transform.Position.Y + anchor.Y), hinge.ConnectedAnchor);
        var sprite = o.m_HingeSprite!;
        Assert.Equal("HingeSprite", sprite.SceneObject.Name);
        Assert.Equal(10, sprite.SortingOrder);
        Assert.Equal(new Vector3(anchor, 0f), sprite.Transform.LocalPosition);

        // Two frames of 1/60 s make about 0.033 s, which is past the delay of 0.01 s.
        road.Engine.Step(2);
        Assert.True(hinge.Enabled);

        Spawn(road, ObstacleTemplates.Girder, reuse: o);
        Assert.False(hinge.Enabled);
        Assert.False(sprite.Enabled);
        Spawn(road, ObstacleTemplates.HangingSign, reuse: o);
        // The second sign must find the hinge that the girder's spawn merely disabled; adding
        // another would leave two joints on one body.
        Assert.Single(o.SceneObject.GetComponents<HingeJoint2D>());
        Assert.True(sprite.Enabled);
    }

    [Fact]
    public void AnImmovableObstacle_CarriesAnUnplayedPooledEffect_UntilItIsReturned()
    {
        using var road = new RoadFixture(particles: 2);
        var o = Spawn(road, ObstacleTemplates.BrickPillar);
        var effect = o.ParticleEffect!;
        // As a child at zero offset, the effect travels with the obstacle until it is played or
        // returned.
        Assert.Same(o.Transform, effect.Transform.Parent);
        Assert.Equal(Vector3.Zero, effect.Transform.LocalPosition);
        Assert.False(effect.IsPlaying);
        Assert.Equal("particle_dust", effect.SceneObject.GetComponent<ParticleSystemRenderer>()!.TextureName);

        o.ReturnToPool();
        Assert.Null(o.ParticleEffect);
        // Two is the full size of this pool, so returning the obstacle also returned its effect.
        Assert.Equal(2, road.Pools.IdleParticleBases.Count);
    }

    [Fact]
    public void WithNoPooledEffectLeft_TheObstacleGoesWithoutOne()
    {
        using var road = new RoadFixture(particles: 0);
        var o = Spawn(road, ObstacleTemplates.BrickBlock);
        // Running out of effects is logged and does not stop the spawn, so code that uses
        // ParticleEffect has to allow for null.
        Assert.Null(o.ParticleEffect);
        Assert.True(road.Logged("No more pooled particle effects available!"));
    }

    [Fact]
    public void AMirroredObstacle_MirrorsItsGrassArrangementAboutTheRootPoint()
    {
        using var road = new RoadFixture();
        var plain = Spawn(road, ObstacleTemplates.HayWagon);
        var mirrored = Spawn(road, ObstacleTemplates.HayWagonMirrored);
        Assert.Equal(-1f, mirrored.Transform.LocalScale.X);

        var root = Stats(ObstacleTemplates.HayWagon).m_CollectableRootAttachPoint!.Transform.LocalPosition;
        var a = plain.CollectableAttachPointList;
        var b = mirrored.CollectableAttachPointList;
        Assert.Equal(3, a.Count);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            // Reflection keeps the distance to the root and swaps the side: with a root at 1, a
            // point at 1.5 would land at 1 - 0.5 = 0.5. Heights are untouched.
            Assert.Equal(root.X - (a[i].X - root.X), b[i].X, 4);
            Assert.Equal(a[i].Y, b[i].Y, 4);
        }
        // the line rises to the right on the plain wagon and to the left on the mirrored one
        Assert.True(a[2].X > a[0].X && a[2].Y > a[0].Y);
        Assert.True(b[2].X < b[0].X && b[2].Y > b[0].Y);
    }

    [Fact]
    public void ZombieSwitching_TakesObstaclesOffAndBackOnTheirOwnLayer_ButNotTheNonCollidingOnes()
    {
        using var road = new RoadFixture();
        var ramp = Spawn(road, ObstacleTemplates.RampDirt);
        ramp.SetAsZombie(true);
        Assert.Equal(LayerMask.NameToLayer("Zombie"), ramp.SceneObject.Layer);
        ramp.SetAsZombie(false);
        // The ramp goes back to Ramp and not to a layer common to all obstacles, so leaving the
        // zombie state depends on the obstacle's own layer.
        Assert.Equal(LayerMask.NameToLayer("Ramp"), ramp.SceneObject.Layer);

        ramp.SceneObject.Layer = LayerMask.NameToLayer("NonCollidingLayer");
        ramp.SetAsZombie(true);
        Assert.Equal(LayerMask.NameToLayer("NonCollidingLayer"), ramp.SceneObject.Layer);
    }

    [Fact]
    public void ASpawnWithoutAMaterial_UsesTheGamesDefaultMaterial()
    {
        // The fallback material is read from the game refs, which this fixture gives access to.
        using var f = new FloorFixture(RoadFixture.Level(new[] { 0f }, groundDefault: 0f));
        var material = new PhysicsMaterial2D("Default", 0.2f, 0f);
        f.Game.m_GameRefs.m_DefaultPhysicsMaterial = material;
        var o = f.Pools.GetObstacle()!;
        // Null asks for the default, which therefore has to be set before the spawn; both
        // colliders must receive it.
        o.Spawn(Stats(ObstacleTemplates.Crate), new Vector3(5f, 0f, 0f), null);
        Assert.Same(material, o.Collider!.SharedMaterial);
        Assert.Same(material, o.m_PlatformCollider!.SharedMaterial);
    }
}
