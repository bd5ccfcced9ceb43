/*
 * Follows the whole flock through a jump and through a pause in the real game. In the jump test
 * the lead is tapped into the air, and the place where each follower takes off is compared with
 * the lead's. The pause test compares positions before, during and after the pause. Both collect
 * the sheep through Followers, which leaves out the lead.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Player;
using FlockDash.Game.Tests.Player;

namespace FlockDash.Game.Tests.Scenarios;

public class FirstJumpTests
{
    /// <summary>
    /// Builds a new list on each call, so a caller can add the lead to it without touching the
    /// game's flock.
    /// </summary>
    private static List<PlayerController> Followers(GameManager gm)
    {
        var list = new List<PlayerController>();
        for (int i = 0; i < gm.FlockSize; i++) list.Add(gm.GetFlockMember(i)!);
        list.Add(gm.Nubbet!);
        return list;
    }

    [Fact]
    public void ARunStarts_TheLeadJumpsOnATapAndLands_AndEveryFollowerJumpsWhereTheLeadDid()
    {
        using var run = new FlockRun();
        run.StartRun();
        Assert.Equal(EGameState.Running, run.Game.GameState);
        run.Step(120); // the followers spread out behind the lead
        var lead = run.Lead;
        var followers = Followers(run.Game);
        Assert.All(followers, f => Assert.True(f.Transform.Position.X < lead.Transform.Position.X - 0.5f, "followers run behind the lead"));

        run.Harness.Tap(run.Harness.ScreenCentre);
        Assert.True(lead.InputData.IsJumping, "the tap made the lead jump");
        // Tap steps two frames before returning, so this is read slightly after take-off; the
        // comparison at the end allows 0.35 units.
        float jumpX = lead.Transform.Position.X;

        var jumpedAt = new Dictionary<PlayerController, float>();
        // Remembers last frame's flag, so that a take-off is a change from false to true and not
        // merely a sheep in the air.
        var wasJumping = followers.ToDictionary(f => f, f => f.InputData.IsJumping);
        float top = lead.Transform.Position.Y;
        // StepUntil calls this before each step, so it also serves as the per-frame recorder of
        // heights and take-offs.
        run.Harness.StepUntil(() =>
        {
            top = Math.Max(top, lead.Transform.Position.Y);
            foreach (var f in followers)
            {
                bool jumping = f.InputData.IsJumping;
                if (jumping && !wasJumping[f] && !jumpedAt.ContainsKey(f)) jumpedAt[f] = f.Transform.Position.X;
                wasJumping[f] = jumping;
            }
            // IsFalling is checked too, because the lead's fall can show with the ground flag
            // still set.
            return jumpedAt.Count == followers.Count && lead.InputData.IsGrounded && !lead.InputData.IsFalling;
        }, 600, "the lead to land and every follower to jump");

        Assert.InRange(top, FlockRun.RoadTop + 1.0f, FlockRun.RoadTop + 3.0f);
        foreach (var f in followers)
            Assert.True(Math.Abs(jumpedAt[f] - jumpX) < 0.35f, $"{f.Name} jumped at x {jumpedAt[f]:0.00}, the lead at {jumpX:0.00}");
    }

    [Fact]
    public void Pause_FreezesTheWholeFlock_AndResumeLetsItRunOn()
    {
        using var run = new FlockRun();
        run.StartRun();
        run.Step(60);
        var flock = Followers(run.Game);
        flock.Add(run.Lead);

        EventManager.PauseGame();
        // The snapshot is taken one frame into the pause, so movement in the frame that takes up
        // the pause does not count.
        run.Step();
        var frozen = flock.Select(s => s.Transform.Position).ToList();
        run.Step(60);

        Assert.Equal(0f, run.Harness.Context.Time.TimeScale);
        Assert.Equal(frozen, flock.Select(s => s.Transform.Position).ToList());

        EventManager.ResumeGame();
        run.Step(30);
        Assert.All(flock, s => Assert.True(s.Transform.Position.X > frozen[flock.IndexOf(s)].X, $"{s.Name} runs on after the pause"));
    }
}
