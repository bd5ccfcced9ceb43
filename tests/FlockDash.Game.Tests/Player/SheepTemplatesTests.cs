using FlockDash.Game.Level;
using FlockDash.Game.Templates;

namespace FlockDash.Game.Tests.Player;

/// <summary>The sheep's colliders against the road's real obstacles, under the game scene's physics.</summary>
public class SheepTemplatesTests
{
    private static Obstacle Place(FlockRun run, Template template, float aheadOfLead, float y = 0f)
    {
        var obstacle = run.Game.PoolManager!.GetObstacle()!;
        obstacle.Spawn(template.Prototype.GetComponent<ObstacleStats>()!, new Vector3(run.Lead.Transform.Position.X + aheadOfLead, y, 0f), null);
        return obstacle;
    }

    public static TheoryData<string, bool> DuckingInto => new()
    {
        { nameof(ObstacleTemplates.Crate), true },
        { nameof(ObstacleTemplates.HayBale), true },
        { nameof(ObstacleTemplates.SpikesShort), true },
        { nameof(ObstacleTemplates.HangingSign), false },
        { nameof(ObstacleTemplates.Girder), false },
    };

    [Theory]
    [MemberData(nameof(DuckingInto))]
    public void ADuckingLead_PassesUnderHangingPieces_ButNotThroughWhatStandsOnTheRoad(string obstacleName, bool bHit)
    {
        using var run = new FlockRun();
        run.StartRun();
        run.Step(30);
        var lead = run.Lead;
        var template = (Template)typeof(ObstacleTemplates).GetField(obstacleName)!.GetValue(null)!;
        var obstacle = Place(run, template, 2.5f);
        run.Step();

        Assert.True(lead.DoDuck());
        float passedX = obstacle.Transform.Position.X + 1.5f;
        run.Harness.StepUntil(() => lead.IsHit || lead.Transform.Position.X > passedX, 90, "the ducking lead to meet the " + obstacleName);

        Assert.Equal(bHit, lead.IsHit);
        if (!bHit) Assert.True(lead.InputData.IsDucking, "the duck lasts until the lead is past");
    }

    [Fact]
    public void ALeadDuckingOnTopOfACrate_IsNotCaughtByIt()
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;
        var crate = Place(run, ObstacleTemplates.CratesDouble, 6f);
        run.Step();
        // set the lead down on the near half of the top, where a sheep's body meeting the crate counts as a hit
        var body = lead.RigidBody!;
        body.Position = new Vector2(crate.Transform.Position.X - 1.1f, crate.Transform.Position.Y + 0.52f);
        body.Velocity = Vector2.Zero;
        run.Step(3);
        Assert.InRange(lead.Transform.Position.Y, crate.Transform.Position.Y + 0.49f, crate.Transform.Position.Y + 0.51f);
        Assert.False(lead.IsHit);

        Assert.True(lead.DoDuck());
        run.Harness.StepUntil(() => lead.IsHit || lead.Transform.Position.X > crate.Transform.Position.X, 30, "the lead to run along the crates");

        Assert.False(lead.IsHit);
        Assert.InRange(lead.Transform.Position.Y, crate.Transform.Position.Y + 0.49f, crate.Transform.Position.Y + 0.51f);
    }
}
