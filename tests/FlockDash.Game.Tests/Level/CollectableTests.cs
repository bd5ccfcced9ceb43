/*
 * Checks where a pooled grass collectable lands when it is spawned. Spawning against a block sums
 * the block's position, the given offset and the template's own local offset into a world
 * position, and does not parent the tuft to the block. The Spawn overload that takes no block only
 * logs a message and leaves the object inactive.
 */
using FlockDash.Game.Level;
using FlockDash.Game.Templates;

namespace FlockDash.Game.Tests.Level;

public class CollectableTests
{
    [Fact]
    public void GrassSpawnedOnABlock_IsCentredOnTheGivenX_RelativeToTheBlock_AndDoesNotFollowIt()
    {
        using var road = new RoadFixture();
        var block = road.Pools.GetObstacle()!;
        block.Spawn(ObstacleTemplates.Crate.Prototype.GetComponent<ObstacleStats>()!, new Vector3(20f, 0f, 0f), null);
        var tuft = road.Pools.GetCollectable()!;
        var stats = RoadTemplates.GrassTuft.Prototype.GetComponent<CollectableStats>()!;

        tuft.Spawn(stats, block, new Vector3(0.5f, 1.5f, 0f), null);

        var t = stats.Transform.LocalPosition;
        Assert.Equal(block.Transform.Position.X + 0.5f + t.X, tuft.Transform.Position.X, 4);
        Assert.Equal(block.Transform.Position.Y + 1.5f + t.Y, tuft.Transform.Position.Y, 4);
        Assert.NotSame(block.Transform, tuft.Transform.Parent);
        block.Transform.Position += new Vector3(5f, 0f, 0f);
        // Taking the 5 off again gives the block's old x, so the tuft must not have moved. t.X is
        // left out here, so this holds only while the template has no sideways offset.
        Assert.Equal(block.Transform.Position.X - 5f + 0.5f, tuft.Transform.Position.X, 4);
    }

    [Fact]
    public void TheBlockFormOfSpawn_IsRefused()
    {
        using var road = new RoadFixture();
        var tuft = road.Pools.GetCollectable()!;
        tuft.Spawn(RoadTemplates.GrassTuft.Prototype.GetComponent<CollectableStats>()!, new Vector3(3f, 0f, 0f), null);
        Assert.True(road.Logged("Do not call this version of Spawn, use the other one!"));
        Assert.False(tuft.SceneObject.ActiveSelf);
    }
}
