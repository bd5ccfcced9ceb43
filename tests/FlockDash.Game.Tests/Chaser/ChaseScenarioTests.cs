using FlockDash.Game.Camera;
using FlockDash.Game.Chaser;
using FlockDash.Game.Core;
using FlockDash.Game.Player;
using FlockDash.Game.Progress;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.Core;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Chaser;

/// <summary>The whole game, from the start menu: the break-out, the chase and the van's arm taking a hit sheep.</summary>
public class ChaseScenarioTests
{
    // Until the flock's own sheep and the road's floor are in the game, the run stands on a plain
    // floor, and its sheep are bodies that the test keeps running at the flock's speed.
    private static readonly Template s_RunningSheep = new("ScenarioSheep", root =>
    {
        root.AddComponent<RigidBody2D>(b => b.FreezeRotation = true);
        var body = new SceneObject("Body") { Tag = GrabberHeadController.PlayerBodyTag };
        body.Transform.SetParent(root.Transform, keepWorldPosition: false);
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1.1f, 0.9f));
        root.AddComponent<PlayerController>(p => p.m_BodyGO = body);
    });

    private const float FlockSpeed = 10f;

    private static GameHarness NewGame()
    {
        var game = new GameHarness(setup: s =>
        {
            var t = GameScene.LoadTuning();
            foreach (var sheep in t.Refs.m_FlockSheepSetup) sheep.m_Template = s_RunningSheep;
            t.Refs.m_NubbetSheepSetup!.m_Template = s_RunningSheep;
            (s.Stats, s.Refs) = (t.Stats, t.Refs);
        });
        var floor = new SceneObject("Floor") { Layer = LayerMask.NameToLayer("Floor") };
        floor.Transform.Position = new Vector3(100f, -1.5f, 0f);
        floor.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(400f, 3f));
        return game;
    }

    /// <summary>Steps until the condition holds, keeping the lead at the flock's running speed.</summary>
    private static int RunUntil(GameHarness game, Func<bool> condition, int maxFrames, string description)
        => game.StepUntil(() =>
        {
            var body = game.Game.Player?.RigidBody;
            if (body != null && game.Game.IsGameRunning()) body.Velocity = new Vector2(FlockSpeed, body.Velocity.Y);
            return condition();
        }, maxFrames, description);

    private static void RunFor(GameHarness game, int frames)
    {
        int left = frames;
        RunUntil(game, () => left-- <= 0, frames + 1, "the running time");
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
        Assert.True(gm.GameCamera.Transform.Position.X > camFrom + 40f, "the camera should follow the running flock");
        var cam = gm.GameCamera.GetComponent<FlockDash.Engine.Camera>()!;
        float vanInView = cam.WorldToViewportPoint(van.Transform.Position).X;
        Assert.InRange(vanInView, -0.05f, 0.1f);
        Assert.InRange(van.RigidBody!.Velocity.X, 8f, 12f);

        // the lead hits an obstacle: the next sheep leads and the arm reaches for the hit one
        int lives = gm.GetNumLivesLeft();
        var hit = gm.Player!;
        var next = gm.GetFlockMember(0)!;
        var obstacle = new SceneObject("Obstacle").AddComponent<TestObstacle>();
        gm.OnPlayerHitObstacle(obstacle);

        Assert.Equal(1, obstacle.Hits);
        Assert.Same(next, gm.Player);
        Assert.Same(next.Transform, target.Target);
        Assert.Equal(lives - 1, gm.GetNumLivesLeft());
        var anim = van.AnimController!;
        Assert.True(anim.IsReaching);
        Assert.Equal(GorvinAnimController.PositionState.high, anim.posState);
        Assert.Equal(GorvinAnimController.MoodState.happy, anim.moodState);

        // the arm seizes the hit sheep and brings it in
        RunUntil(game, () => gm.m_GrabbedSheep != null, 180, "the arm to seize the hit sheep");
        Assert.Same(hit, gm.m_GrabbedSheep);
        Assert.Same(anim.grabber!.head!.Transform, hit.Transform.Parent);
        Assert.Single(game.Audio.Of(GorvinAnimController.ElectrocuteSound));
        Assert.Empty(game.Audio.Of(GorvinAnimController.SnipSound));

        RunUntil(game, () => gm.SheepPen!.NumSheep == 1, 180, "the arm to put the sheep in the pen");
        Assert.False(anim.IsReaching);
        Assert.Equal(0f, anim.grabber.Length);
        Assert.Equal(GorvinAnimController.PositionState.low, anim.posState);
        Assert.Same(next, gm.Player);

        // for a second after the arm is back, obstacles do not count; then they do again
        RunFor(game, 30);
        var tooSoon = new SceneObject("Obstacle").AddComponent<TestObstacle>();
        gm.OnPlayerHitObstacle(tooSoon);
        Assert.Equal(0, tooSoon.Hits);
        Assert.Equal(lives - 1, gm.GetNumLivesLeft());
        int resumed = RunUntil(game, () => gm.m_bEnableCollisions, 60, "obstacles to count again");
        Assert.InRange(resumed, 25, 32);
        var again = new SceneObject("Obstacle").AddComponent<TestObstacle>();
        gm.OnPlayerHitObstacle(again);
        Assert.Equal(1, again.Hits);
        Assert.Equal(lives - 2, gm.GetNumLivesLeft());
    }
}
