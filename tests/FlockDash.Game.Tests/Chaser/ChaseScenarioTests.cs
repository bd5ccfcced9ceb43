using FlockDash.Game.Camera;
using FlockDash.Game.Chaser;
using FlockDash.Game.Core;
using FlockDash.Game.Progress;
using FlockDash.Game.Level;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Chaser;

/// <summary>The whole game, from the start menu: the break-out, the chase and the van's arm taking a hit sheep.</summary>
public class ChaseScenarioTests
{
    [Theory]
    [InlineData(0, 0)]     // a first run: no sign, the wall bursts as soon as the pan passes
    [InlineData(321, 60)]  // a best distance on the sign: a second to read it first
    public void AFreshRun_PansToTheBuilding_BreaksOut_AndTheArmTakesAHitSheep(int bestDistance, int signFrames)
    {
        using var game = new GameHarness();
        var gm = game.Game;
        var target = gm.CameraTarget!;
        var building = target.m_ContainmentFacility!;
        var floor = gm.m_FloorManager!;
        ScoreManager.Instance!.m_fHighestDistanceRan = bestDistance;

        // the start menu goes; the floor places the building and the van, and the camera target pans left onto it
        game.PressKey(Key.Enter);
        game.StepUntil(() => target.IsTrackingBackward, 300, "the pan to the building");
        Assert.Equal(EGameState.StartSequence, gm.GameState);
        var van = gm.Gorvin!;
        Assert.True(building.SceneObject.ActiveSelf);
        Assert.True(building.Transform.Position.X < target.Transform.Position.X);
        Assert.Equal(building.Transform.LocalPosition.X, van.Transform.Position.X, 3);
        Assert.Equal(bestDistance > 0, building.highScoreSign!.ActiveSelf);
        if (bestDistance > 0) Assert.Equal(bestDistance.ToString(), building.highScoreText!.Text);
        float panFrom = target.Transform.Position.X;
        int panFrames = game.StepUntil(() => !target.IsTrackingBackward, 600, "the pan to pass the building");
        Assert.True(target.Transform.Position.X < building.Transform.Position.X);
        Assert.InRange((panFrom - target.Transform.Position.X) / (panFrames * GameHarness.Frame), 9f, 11f);

        // the break-out: the run starts, the wall bursts with a bang and a shake, the van sets off
        int waited = game.StepUntil(() => gm.GameState == EGameState.Running, 120, "the break-out");
        Assert.InRange(waited, signFrames, signFrames + 2);
        Assert.Single(game.Audio.Of(ContainmentController.ExplosionSound));
        game.Step(2); // the shake starts a hundredth of a second after its call
        Assert.NotNull(Tweens.Find(gm.GameCamera!.SceneObject, Camera2DFollow.CameraPunchesTween));
        Assert.True(building.explosionEffect!.ActiveSelf);
        Assert.True(van.IsChasing);
        Assert.Single(game.Audio.Of(GorvinController.StartSound));
        Assert.Same(gm.Player!.Transform, target.Target);
        float released = gm.Player.Transform.Position.X;
        // released at the building two frames ago, and running
        Assert.InRange(released, building.Transform.LocalPosition.X, building.Transform.LocalPosition.X + 0.5f);

        // the flock runs down the road with the camera leading it and the van at the left edge,
        // until the lead, who never jumps, runs into an obstacle
        int lives = gm.GetNumLivesLeft();
        var hit = gm.Player;
        var next = gm.GetFlockMember(0)!;
        game.StepUntil(() => gm.HitSheep != null, 3600, "the lead to run into an obstacle");
        var cam = gm.GameCamera.GetComponent<FlockDash.Engine.Camera>()!;
        Assert.True(gm.GameCamera.Transform.Position.X > released, "the camera should have come along with the flock");
        Assert.InRange(cam.WorldToViewportPoint(van.Transform.Position).X, -0.15f, 0.15f);

        // the next sheep leads, the road's obstacles are switched off and the arm reaches for the hit one
        Assert.Same(hit, gm.HitSheep);
        Assert.Same(next, gm.Player);
        Assert.Same(next.Transform, target.Target);
        Assert.Equal(lives - 1, gm.GetNumLivesLeft());
        Assert.False(floor.IsObstaclesEnabled);
        var anim = van.AnimController!;
        Assert.True(anim.IsReaching);
        Assert.Equal(GorvinAnimController.PositionState.high, anim.posState);
        Assert.Equal(GorvinAnimController.MoodState.happy, anim.moodState);

        // the arm seizes the hit sheep as its head comes over it, before the end of its reach
        float fullReach = (hit.Transform.Position + GorvinAnimController.AimOffset - anim.grabber!.Transform.Position).Length();
        game.StepUntil(() => gm.m_GrabbedSheep != null, 180, "the arm to seize the hit sheep");
        Assert.Same(hit, gm.m_GrabbedSheep);
        Assert.True(anim.grabber.Length < fullReach, $"the head should seize the sheep on its way ({anim.grabber.Length} of {fullReach})");
        Assert.Same(anim.grabber!.head!.Transform, hit.Transform.Parent);
        Assert.Single(game.Audio.Of(GorvinAnimController.ElectrocuteSound));
        Assert.Empty(game.Audio.Of(GorvinAnimController.SnipSound));

        game.StepUntil(() => gm.SheepPen!.NumSheep == 1, 180, "the arm to put the sheep in the pen");
        Assert.False(anim.IsReaching);
        Assert.Equal(0f, anim.grabber.Length);
        Assert.Equal(GorvinAnimController.PositionState.low, anim.posState);
        Assert.Same(next, gm.Player);

        // a second after the arm is back, obstacles count again
        int back = game.Frames;
        game.StepUntil(() => gm.m_bEnableCollisions, 70, "obstacles to count again");
        Assert.InRange(game.Frames - back, 58, 62);
        Assert.True(floor.IsObstaclesEnabled);
        Assert.Equal(lives - 1, gm.GetNumLivesLeft());
        foreach (var o in gm.PoolManager!.ActiveObstacles)
            Assert.NotEqual(LayerMask.NameToLayer("Zombie"), o.SceneObject.Layer);
    }
}
