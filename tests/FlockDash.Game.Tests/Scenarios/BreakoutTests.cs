/*
 * Checks the first frames of a run, when the flock appears at the building and must stand on the
 * road and not in it. The road's height comes from the floor tile under the building, and each
 * sheep's height is compared with it. The lead has to match it closely, while followers may be
 * higher but not lower.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Scenarios;

public class BreakoutTests
{
    /// <summary>The top of the floor tile under a point: the road's surface there.</summary>
    private static float RoadSurfaceAt(FloorManager floor, float x)
    {
        foreach (var tile in floor.FloorTiles)
        {
            var box = tile.SceneObject.GetComponent<BoxCollider2D>()!.Bounds;
            // Both edges count, so at a seam the first tile in the list decides.
            if (x >= box.Min.X && x <= box.Max.X) return box.Max.Y;
        }
        throw new Xunit.Sdk.XunitException($"no floor tile under x = {x}");
    }

    [Fact]
    public void TheFlock_BreaksOutOntoTheRoad_AndTheLeadStandsOnItFromTheFirstFrame()
    {
        using var game = new GameHarness();
        game.StartRun();
        var gm = game.Game;
        var floor = gm.m_FloorManager!;
        var building = floor.ContainmentFacility!.Transform.Position;
        float road = RoadSurfaceAt(floor, building.X);

        Assert.Equal(road, building.Y, 2); // the flock comes out at the building's foot
        // The checks come before the step, so frame 0 is the very state in which StartRun
        // returned.
        for (int frame = 0; frame < 3; frame++)
        {
            var lead = gm.Player!.Transform.Position;
            Assert.True(MathF.Abs(lead.Y - road) < 0.02f, $"frame {frame}: the lead stands at y {lead.Y:F3}, the road is at {road:F3}");
            for (int i = 0; i < gm.FlockSize; i++)
            {
                float y = gm.GetFlockMember(i)!.Transform.Position.Y;
                Assert.True(y > road - 0.02f, $"frame {frame}: follower {i} is at y {y:F3}, inside the road at {road:F3}");
            }
            game.Step();
        }
    }
}
