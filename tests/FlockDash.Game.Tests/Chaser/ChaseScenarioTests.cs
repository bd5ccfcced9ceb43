using FlockDash.Game.Camera;
using FlockDash.Game.Chaser;
using FlockDash.Game.Core;
using FlockDash.Game.Progress;
using FlockDash.Game.Tests.Core;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Chaser;

/// <summary>The whole game, from the start menu: the break-out, the chase and the van's arm taking a hit sheep.</summary>
public class ChaseScenarioTests
{
    private static GameHarness NewGame()
    {
        var game = new GameHarness();
        // until the road's floor is in the game, the run stands on a plain one
        var floor = new SceneObject("Floor") { Layer = LayerMask.NameToLayer("Floor") };
        floor.Transform.Position = new Vector3(100f, -1.5f, 0f);
        floor.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(400f, 3f));
        return game;
    }

    private static void RunFor(GameHarness game, int frames) => game.Step(frames);

    /// <summary>Hands an obstacle's trigger contacts to the game manager, as an obstacle does.</summary>
    private sealed class TriggerReporter : Behaviour
    {
        public TestObstacle Obstacle = null!;
        protected override void OnTriggerEnter2D(Collider2D other) => GameManager.Instance!.OnObstacleHitTrigger(Obstacle, other);
    }

    /// <summary>A crate-sized obstacle standing on the road a few units ahead of the lead.</summary>
    private static TestObstacle ObstacleAhead(GameHarness game, float ahead = 3f)
    {
        var obj = new SceneObject("Obstacle") { Layer = LayerMask.NameToLayer("Obstacle") };
        obj.Transform.Position = new Vector3(game.Game.Player!.Transform.Position.X + ahead, 0f, 0f);
        obj.AddComponent<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector2(0.8f, 1.2f);
            b.Offset = new Vector2(0f, 0.6f);
        });
        var obstacle = obj.AddComponent<TestObstacle>();
        obj.AddComponent<TriggerReporter>(r => r.Obstacle = obstacle);
        return obstacle;
    }

    [Theory]
    [InlineData(0, 0)]     // a first run: no sign, the wall bursts as soon as the pan passes
    [InlineData(321, 60)]  // a best distance on the sign: a second to read it first
    public void AFreshRun_PansToTheBuilding_BreaksOut_AndTheArmTakesAHitSheep(int bestDistance, int signFrames)
    {
        using var game = NewGame();
        var gm = game.Game;
        var target = gm.CameraTarget!;
        var building = target.m_ContainmentFacility!;
        ScoreManager.Instance!.m_fHighestDistanceRan = bestDistance;
        building.Transform.Position = new Vector3(-4f, building.Transform.Position.Y, 0f);

        // the start menu goes; the van arrives and the camera target pans left onto the building
        game.PressKey(Key.Enter);
        game.StepUntil(() => target.IsTrackingBackward, 300, "the pan to the building");
        Assert.Equal(EGameState.StartSequence, gm.GameState);
        Assert.NotNull(gm.Gorvin);
        Assert.Equal(bestDistance > 0, building.highScoreSign!.ActiveSelf);
        if (bestDistance > 0) Assert.Equal(bestDistance.ToString(), building.highScoreText!.Text);
        float panFrom = target.Transform.Position.X;
        int panFrames = game.StepUntil(() => !target.IsTrackingBackward, 600, "the pan to pass the building");
        Assert.True(target.Transform.Position.X < building.Transform.Position.X);
        Assert.InRange((panFrom - target.Transform.Position.X) / (panFrames * GameHarness.Frame), 9.5f, 10.5f);

        // the break-out: the run starts, the wall bursts with a bang and a shake, the van sets off
        int waited = game.StepUntil(() => gm.GameState == EGameState.Running, 120, "the break-out");
        Assert.InRange(waited, signFrames, signFrames + 2);
        Assert.Single(game.Audio.Of(ContainmentController.ExplosionSound));
        game.Step(2); // the shake starts a hundredth of a second after its call
        Assert.NotNull(Tweens.Find(gm.GameCamera!.SceneObject, Camera2DFollow.CameraPunchesTween));
        Assert.True(building.explosionEffect!.ActiveSelf);
        var van = gm.Gorvin!;
        Assert.True(van.IsChasing);
        Assert.Single(game.Audio.Of(GorvinController.StartSound));
        Assert.Same(gm.Player!.Transform, target.Target);

        // the flock runs; the camera leads it forward, and the van, which arrived ahead of its slot,
        // creeps on at its lowest speed until the view's left edge catches it, then holds it there
        float camFrom = gm.GameCamera.Transform.Position.X;
        RunFor(game, 480);
        Assert.True(gm.GameCamera.Transform.Position.X > camFrom + 25f, "the camera should follow the running flock");
        var cam = gm.GameCamera.GetComponent<FlockDash.Engine.Camera>()!;
        float vanInView = cam.WorldToViewportPoint(van.Transform.Position).X;
        Assert.InRange(vanInView, -0.05f, 0.1f);
        Assert.InRange(van.RigidBody!.Velocity.X, gm.Player!.m_fCurrentSpeed - 1.5f, gm.Player.m_fCurrentSpeed + 1.5f);

        // the lead hits an obstacle: the next sheep leads and the arm reaches for the hit one
        int lives = gm.GetNumLivesLeft();
        var hit = gm.Player!;
        var next = gm.GetFlockMember(0)!;
        var obstacle = ObstacleAhead(game);
        game.StepUntil(() => obstacle.Hits > 0, 120, "the lead to run into the obstacle");

        Assert.Equal(1, obstacle.Hits);
        Assert.Same(next, gm.Player);
        Assert.Same(next.Transform, target.Target);
        Assert.Equal(lives - 1, gm.GetNumLivesLeft());
        var anim = van.AnimController!;
        Assert.True(anim.IsReaching);
        Assert.Equal(GorvinAnimController.PositionState.high, anim.posState);
        Assert.Equal(GorvinAnimController.MoodState.happy, anim.moodState);

        // the arm seizes the hit sheep and brings it in
        game.StepUntil(() => gm.m_GrabbedSheep != null, 180, "the arm to seize the hit sheep");
        Assert.Same(hit, gm.m_GrabbedSheep);
        Assert.Same(anim.grabber!.head!.Transform, hit.Transform.Parent);
        Assert.Single(game.Audio.Of(GorvinAnimController.ElectrocuteSound));
        Assert.Empty(game.Audio.Of(GorvinAnimController.SnipSound));

        game.StepUntil(() => gm.SheepPen!.NumSheep == 1, 180, "the arm to put the sheep in the pen");
        Assert.False(anim.IsReaching);
        Assert.Equal(0f, anim.grabber.Length);
        Assert.Equal(GorvinAnimController.PositionState.low, anim.posState);
        Assert.Same(next, gm.Player);

        // for a second after the arm is back, obstacles do not count; then they do again
        int back = game.Frames;
        var tooSoon = ObstacleAhead(game, ahead: 1.5f);
        game.StepUntil(() => gm.m_bEnableCollisions, 70, "obstacles to count again");
        Assert.InRange(game.Frames - back, 58, 62);
        Assert.True(gm.Player!.Transform.Position.X > tooSoon.Transform.Position.X + 1f, "the lead should have run through the obstacle");
        Assert.Equal(0, tooSoon.Hits);
        Assert.Equal(lives - 1, gm.GetNumLivesLeft());
        var again = ObstacleAhead(game);
        game.StepUntil(() => again.Hits > 0, 120, "the lead to run into the next obstacle");
        Assert.Equal(lives - 2, gm.GetNumLivesLeft());
    }
}
