/*
 * Boots the real game, starts a run and checks that the lead moves forward, jumps on a tap and
 * lands again.
 */
namespace FlockDash.Game.Tests.Player;

public class SmokeTests
{
    [Fact]
    public void LeadRunsAndJumps()
    {
        using var run = new FlockRun();
        run.StartRun();
        var x0 = run.Lead.Transform.Position.X;
        run.Step(30);
        Assert.True(run.Lead.Transform.Position.X > x0 + 1f, $"lead at {run.Lead.Transform.Position} from {x0}");
        run.Harness.Tap(run.Harness.ScreenCentre);
        Assert.True(run.Lead.InputData.IsJumping, "jumping");
        float top = 0;
        // The height is sampled every frame for 1.5 s, as the peak is over by the time the lead
        // has landed.
        for (int i = 0; i < 90; i++) { run.Step(); top = Math.Max(top, run.Lead.Transform.Position.Y); }
        Assert.True(run.Lead.InputData.IsGrounded, "landed");
        Assert.InRange(top, 1.4f, 2.4f);
    }
}
