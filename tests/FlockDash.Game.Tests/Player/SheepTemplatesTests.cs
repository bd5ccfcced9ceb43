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

    public static TheoryData<string, bool, float, bool> Jumping => new()
    {
        // obstacle, high jump, how far ahead of the lead it stands at the jump, caught
        { nameof(ObstacleTemplates.Crate), false, 0.8f, true },  // far too late
        { nameof(ObstacleTemplates.Crate), false, 1.6f, false },
        { nameof(ObstacleTemplates.Crate), false, 4.6f, false },
        { nameof(ObstacleTemplates.Vase), false, 3.0f, false },
        { nameof(ObstacleTemplates.SpikesLong), false, 1.3f, false },
        { nameof(ObstacleTemplates.SpikesLong), false, 2.6f, false },
        { nameof(ObstacleTemplates.CratesTall), false, 3.0f, true },
        { nameof(ObstacleTemplates.CratesTall), true, 2.1f, false },
        { nameof(ObstacleTemplates.CratesTall), true, 6.1f, false },
        { nameof(ObstacleTemplates.BarrelsStack), true, 4.0f, false },
    };

    /// <summary>
    /// A tap jump clears a low block taken anywhere in a stretch of three units before it (close to
    /// half a second at the starting speed), and the long spikes in a stretch of more than one; a
    /// tall stack needs the high jump, which forgives still more.
    /// </summary>
    [Theory]
    [MemberData(nameof(Jumping))]
    public void TheLeadsJumps_ClearTheObstaclesTheyAreFor(string obstacleName, bool bHighJump, float fAhead, bool bHit)
    {
        using var run = new FlockRun();
        run.StartRun();
        run.Step(30);
        var lead = run.Lead;
        var template = (Template)typeof(ObstacleTemplates).GetField(obstacleName)!.GetValue(null)!;
        var obstacle = Place(run, template, fAhead);
        run.Step();

        Assert.True(bHighJump ? lead.DoHighJump() : lead.DoTapJump());
        float passedX = obstacle.Transform.Position.X + 1.5f;
        run.Harness.StepUntil(() => lead.IsHit || lead.Transform.Position.X > passedX, 120, "the lead to jump the " + obstacleName);

        Assert.Equal(bHit, lead.IsHit);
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
