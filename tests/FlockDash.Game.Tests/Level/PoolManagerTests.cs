/*
 * Exercises the road's object pools through a RoadFixture, which builds a PoolManager with a
 * chosen number of obstacles, collectables and particle effects. A block moves from an idle list
 * to an active one when a Get method hands it out, is shaped by Spawn, and goes back through
 * ReturnToPool or a Return method. The order of the idle lists matters, because hand-outs take
 * from the front and returns append to the end. The tests therefore compare exact sequences and
 * object identity, not just counts.
 */
using FlockDash.Game.Level;

namespace FlockDash.Game.Tests.Level;

public class PoolManagerTests
{
    [Fact]
    public void Pools_AreBuiltOnce_WithTheirNamesLayersAndParents()
    {
        using var road = new RoadFixture(obstacles: 3, collectables: 2, particles: 2);
        var pools = road.Pools;
        Assert.Equal("PooledObjects", pools.RootObj.Name);
        Assert.Same(pools.RootObj.Transform, pools.RootParticleObj.Transform.Parent);
        Assert.Equal("RootParticleGO", pools.RootParticleObj.Name);

        Assert.Equal(3, pools.IdleObstacles.Count);
        Assert.All(pools.IdleObstacles, o =>
        {
            Assert.Equal("Obstacle", o.SceneObject.Name);
            Assert.Equal(LayerMask.NameToLayer("Obstacle"), o.SceneObject.Layer);
            Assert.Equal("Obstacle Pool", o.Transform.Parent!.SceneObject.Name);
            Assert.True(o.RigidBody.IsKinematic);
            // The wheels are already attached while the obstacle is idle, two to each, so m_Wheels
            // may hold empty slots besides them.
            Assert.Equal(2, o.m_Wheels.Count(w => w != null));
            Assert.False(o.SceneObject.ActiveSelf);
        });
        Assert.All(pools.IdleCollectables, c =>
        {
            Assert.Equal("Collectable", c.SceneObject.Name);
            Assert.Equal(LayerMask.NameToLayer("Collectable"), c.SceneObject.Layer);
            Assert.Equal("Collectable Pool", c.Transform.Parent!.SceneObject.Name);
        });
        Assert.Equal(2, pools.IdleParticleBases.Count);
        Assert.All(pools.IdleParticleBases, p =>
        {
            Assert.Equal("ParticleSystem", p.SceneObject.Name);
            Assert.Same(pools.RootParticleObj.Transform, p.Transform.Parent);
            Assert.Equal("Debris", p.SceneObject.GetComponent<ParticleSystemRenderer>()!.SortingLayerName);
            // The completion callback is set when the pool is built; it lets an effect go back by
            // itself once it has finished playing.
            Assert.NotNull(p.m_OnCompleteCallback);
        });
        // 3 obstacles and 2 collectables share the block pool; the 2 particle bases are kept out
        // of this count.
        Assert.Equal(5, pools.m_BlockPool!.Count);
    }

    [Fact]
    public void HandOut_TakesTheFront_AndTakeBack_AppendsToTheEnd()
    {
        using var road = new RoadFixture(obstacles: 3);
        var pools = road.Pools;
        // A copy is needed, since the idle list itself shrinks and reorders with each hand-out.
        var order = pools.IdleObstacles.ToArray();

        var a = pools.GetObstacle()!;
        var b = pools.GetObstacle()!;
        Assert.Same(order[0], a);
        Assert.Same(order[1], b);
        Assert.Equal(new[] { a, b }, pools.ActiveObstacles);
        Assert.True(a.SpriteRenderer!.Enabled);

        // The blocks go back in the opposite order to their hand-out, so appending gives order[2],
        // b, a, while putting them back in their old places would give a different list.
        pools.ReturnObstacle(b);
        pools.ReturnObstacle(a);
        Assert.Equal(new[] { order[2], b, a }, pools.IdleObstacles);
        Assert.Empty(pools.ActiveObstacles);
        Assert.Same(order[2], pools.GetObstacle());
        Assert.Same(b, pools.GetObstacle());
    }

    [Fact]
    public void HandOutForATemplate_PrefersTheFirstIdleObstacleLastSpawnedFromIt_ElseTheFront()
    {
        using var road = new RoadFixture(obstacles: 4);
        var pools = road.Pools;
        var block = RoadFixture.TestObstacle("SingleBlock").Prototype.GetComponent<ObstacleStats>()!;
        var wide = RoadFixture.TestObstacle("LongDouble", 2f).Prototype.GetComponent<ObstacleStats>()!;
        var order = pools.IdleObstacles.ToArray();
        // out and back: order[0] was a block, order[1] a wide one
        var a = pools.GetObstacle(block)!;
        a.Spawn(block, new Vector3(30f, 0f, 0f), null);
        var b = pools.GetObstacle(wide)!;
        b.Spawn(wide, new Vector3(40f, 0f, 0f), null);
        // No idle obstacle has been spawned from either template yet, so both requests fall back
        // to the front of the list.
        Assert.Equal(new[] { order[0], order[1] }, new[] { a, b });
        pools.ReturnObstacle(a);
        pools.ReturnObstacle(b);
        Assert.Equal(new[] { order[2], order[3], a, b }, pools.IdleObstacles);

        // The idle list is order[2], order[3], a, b. The wide request passes over three entries to
        // reach b, and the next one finds a in third place, which leaves order[2] and order[3].
        Assert.Same(b, pools.GetObstacle(wide));
        Assert.Same(a, pools.GetObstacle(block));
        // none left that was a block: the front, as without a template
        Assert.Same(order[2], pools.GetObstacle(block));
        Assert.Equal(new[] { b, a, order[2] }, pools.ActiveObstacles);
        // SpawnedFrom survives the return and the new hand-out; matching an idle block to a
        // template depends on it.
        Assert.Same(block, a.SpawnedFrom);
    }

    [Fact]
    public void AnObstacleSpawnedFromTheSameTemplateAgain_KeepsItsPhysicsShapes()
    {
        using var road = new RoadFixture(obstacles: 2);
        var pools = road.Pools;
        var crate = FlockDash.Game.Templates.ObstacleTemplates.Crate.Prototype.GetComponent<ObstacleStats>()!;
        var o = pools.GetObstacle(crate)!;
        o.Spawn(crate, new Vector3(30f, 0f, 0f), null);
        road.Engine.Step();
        // Colliders and their fixtures are recorded before the return, to be compared after a
        // second spawn at another position.
        var box = o.Collider!;
        var top = o.m_PlatformCollider!;
        var boxShape = Shapes(box);
        var topShape = Shapes(top);
        Assert.NotEmpty(boxShape);
        Assert.NotEmpty(topShape);
        o.ReturnToPool();

        Assert.Same(o, pools.GetObstacle(crate));
        o.Spawn(crate, new Vector3(50f, 0f, 0f), null);
        road.Engine.Step();
        // Two levels are checked: the collider components must be the same objects, and so must
        // the fixtures inside them. A collider that was kept but rebuilt its fixtures would pass
        // here and fail below.
        Assert.Same(box, o.Collider);
        Assert.Same(top, o.m_PlatformCollider);
        // the very same physics fixtures: nothing was rebuilt
        Assert.Equal(boxShape, Shapes(box));
        Assert.Equal(topShape, Shapes(top));
    }

    /// <summary>
    /// Copies the fixtures into a new array, so that a list recorded earlier does not change along
    /// with the collider.
    /// </summary>
    private static object[] Shapes(Collider2D c) => c.Fixtures.Cast<object>().ToArray();

    [Fact]
    public void ThePools_StartWithTheirBlocksShapedAsTheFactorysTemplatesInTurn_SoSpawningFromThemBuildsNothing()
    {
        using var road = new RoadFixture(obstacles: 12, collectables: 4, readyTemplates: true);
        var pools = road.Pools;
        // The order of these lists is part of the expectation: the pool takes its templates list
        // by list in this sequence.
        var lists = new[] { road.Factory.m_SingleBlocks, road.Factory.m_SingleHazards, road.Factory.m_SingleDucks, road.Factory.m_SingleRamps,
            road.Factory.m_LongDoubles, road.Factory.m_HighDoubles, road.Factory.m_MidAirSingles, road.Factory.m_MidAirDoubles, road.Factory.m_CarSections };
        var templates = lists.SelectMany(l => l).Select(i => (BlockStats)i.m_Template!.Prototype.GetComponent<ObstacleStats>()!).ToArray();

        // Obstacle i is shaped from template i, and the templates start over when they run out.
        // With 9 templates, for example, obstacles 9 to 11 would repeat templates 0 to 2. Two
        // rounds must cover the 12 obstacles.
        Assert.Equal(templates.Concat(templates).Take(12), pools.IdleObstacles.Select(o => o.SpawnedFrom));
        Assert.All(pools.IdleCollectables, c => Assert.Same(RoadFixture.TestGrass.Prototype.GetComponent<CollectableStats>(), c.SpawnedFrom));
        Assert.All(pools.IdleObstacles, o =>
        {
            Assert.False(o.SceneObject.ActiveSelf);
            Assert.NotEmpty(Shapes(o.Collider!));
        });

        // Index 4 pairs the template with the idle obstacle shaped from it, which lies behind four
        // others, so getting it back proves a match and not just a hand-out from the front. Its
        // collider must be 2 wide, as checked at the end.
        var wide = (ObstacleStats)templates[4];
        var shapedWide = pools.IdleObstacles[4];
        var shape = Shapes(shapedWide.Collider!);
        var o = pools.GetObstacle(wide)!;
        Assert.Same(shapedWide, o);
        o.Spawn(wide, new Vector3(30f, 0f, 0f), null);
        road.Engine.Step();
        Assert.Equal(shape, Shapes(o.Collider!));
        Assert.Equal(2f, ((BoxCollider2D)o.Collider!).Size.X);
    }

    [Fact]
    public void AReturnedBlock_IsParkedHiddenAndInactive_BackOnItsOwnLayer()
    {
        using var road = new RoadFixture();
        var pools = road.Pools;
        var o = pools.GetObstacle()!;
        o.Spawn(RoadFixture.TestObstacle("SingleBlock").Prototype.GetComponent<ObstacleStats>()!, new Vector3(30f, 0f, 0f), null);
        // Layer and rotation are put out of place by hand, so that the return has something to
        // undo.
        o.SceneObject.Layer = LayerMask.NameToLayer("DestroyedObject");
        o.Transform.LocalRotation = 40f;

        o.ReturnToPool();

        // A returned block hangs directly under the root object, not under the "Obstacle Pool"
        // parent it had when it was built.
        Assert.Same(pools.RootObj.Transform, o.Transform.Parent);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Assert.Equal(0f, o.Transform.LocalRotation);
        Assert.False(o.SpriteRenderer!.Enabled);
        Assert.False(o.SceneObject.ActiveSelf);
        Assert.Equal(LayerMask.NameToLayer("Obstacle"), o.SceneObject.Layer);
        Assert.Contains(o, pools.IdleObstacles);
    }

    [Fact]
    public void ABlockCarryingGrassChildren_ReturnsThemBeforeItIsParked()
    {
        using var road = new RoadFixture();
        var pools = road.Pools;
        var o = pools.GetObstacle()!;
        o.SceneObject.SetActive(true);
        var carried = new[] { pools.GetCollectable()!, pools.GetCollectable()! };
        var loose = pools.GetCollectable()!;
        foreach (var c in carried)
        {
            c.SceneObject.Tag = "CollectableGroupItem";
            c.Transform.SetParent(o.Transform, keepWorldPosition: false);
        }
        loose.Transform.SetParent(o.Transform, keepWorldPosition: false); // untagged: stays with the block

        pools.ReturnObstacle(o);

        Assert.Equal(new[] { loose }, pools.ActiveCollectables);
        // The children come back last to first: carried[1] was attached after carried[0] but
        // enters the idle list before it.
        Assert.Equal(new[] { carried[1], carried[0] }, pools.IdleCollectables.TakeLast(2));
        Assert.All(carried, c => Assert.Same(pools.RootObj.Transform, c.Transform.Parent));
    }

    [Fact]
    public void EmptyPools_ReportEachRequest_AndHandOutNothing()
    {
        // With zero of each kind the first request already meets an empty pool. It must give null
        // and log a message naming its own method, rather than throw or create a new object.
        using var road = new RoadFixture(obstacles: 0, collectables: 0, particles: 0);
        Assert.Null(road.Pools.GetObstacle());
        Assert.Null(road.Pools.GetCollectable());
        Assert.Null(road.Pools.GetParticleBase());
        Assert.True(road.Logged("GetObstacle pool count was 0."));
        Assert.True(road.Logged("GetCollectable pool count was 0."));
        Assert.True(road.Logged("GetParticleBase pool count was 0."));
    }

    [Fact]
    public void ReturnAllCollectables_ParksEveryPickupOutOnTheRoad()
    {
        using var road = new RoadFixture(collectables: 4);
        var pools = road.Pools;
        // Two of the four pickups go out, so the final count of 4 needs both of them back beside
        // the two that stayed idle.
        var out1 = pools.GetCollectable()!;
        var out2 = pools.GetCollectable()!;
        out1.SceneObject.SetActive(true);
        out2.SceneObject.SetActive(true);
        pools.ReturnAllCollectables();
        Assert.Empty(pools.ActiveCollectables);
        Assert.Equal(4, pools.IdleCollectables.Count);
        Assert.False(out1.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFinishedParticleEffect_GoesBackToItsPool()
    {
        using var road = new RoadFixture(particles: 2);
        var pools = road.Pools;
        var effect = pools.GetParticleBase()!;
        effect.SetSprite(new Sprite("particle_grass", 24, 24));
        effect.SceneObject.SetActive(true);
        effect.Play();
        // Nothing here returns the effect by hand. 90 steps are enough for it to finish, and its
        // completion callback then puts it back at the end of the idle list.
        road.Engine.Step(90);
        Assert.Empty(pools.ActiveParticleBases);
        Assert.Same(effect, pools.IdleParticleBases[^1]);
        Assert.False(effect.SceneObject.ActiveSelf);
        // The texture is cleared on return, so the next user does not start with the grass sprite
        // set above.
        Assert.Null(effect.SceneObject.GetComponent<ParticleSystemRenderer>()!.TextureName);
    }

    [Fact]
    public void ABlockReturnedTwice_IsIdleOnce()
    {
        using var road = new RoadFixture(obstacles: 2);
        var o = road.Pools.GetObstacle()!;
        road.Pools.ReturnObstacle(o);
        // The second return must change nothing. A duplicate entry would make the idle count 3 and
        // let one block be handed out to two users.
        road.Pools.ReturnObstacle(o);
        Assert.Equal(2, road.Pools.IdleObstacles.Count);
        Assert.NotSame(road.Pools.GetObstacle(), road.Pools.GetObstacle());
    }
}
