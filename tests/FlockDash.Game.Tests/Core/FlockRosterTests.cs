/*
 * Exercises the life of a flock through a whole game: who leads, who follows, what a hit costs,
 * and how the arm, the pen and the mini-game move sheep in and out. Each test starts a run with a
 * chosen number of sheep, calls the game's own entry points directly, and steps frames until the
 * state it waits for appears. A hit promotes the first follower and switches collisions off; they
 * come back about a second after the arm has penned the hit sheep, so tests that need a second
 * counted hit must wait in between. When the last lead is lost, the death sequence starts instead.
 */
using FlockDash.Game.Chaser;
using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Player;
using FlockDash.Game.Progress;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Core;

public class FlockRosterTests
{
    private static int Layer(string name) => LayerMask.NameToLayer(name);

    /// <summary>A game whose flock list holds the first <paramref name="sheep"/> shipped setups.</summary>
    private static GameHarness GameWithFlockOf(int sheep, int seed = 1) => GameHarness.WithFlockOf(sheep, seed);

    /// <summary>
    /// Calls the hit handler directly, so no obstacle has to be reached on the road. A null
    /// obstacle still counts as a hit.
    /// </summary>
    private static void HitLead(GameHarness game, Obstacle? obstacle = null) => game.Game.OnPlayerHitObstacle(obstacle);

    private static Obstacle NewObstacle() => TestObstacle.New();

    /// <summary>Steps until the arm has taken the hit sheep into the pen and play has resumed.</summary>
    private static void WaitForTheArmAndResume(GameHarness game)
        => game.StepUntil(() => game.Game.m_bEnableCollisions, 600, "the arm to return and play to resume");

    [Fact]
    public void FourSetups_MakeALeadThreeFollowersAndTheLamb_AllReleasedTogether()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;

        // FlockSize counts followers only. Four setups give one lead and three followers, so four
        // lives; the lamb is a fifth sheep in the scene but adds no life.
        Assert.Equal(3, gm.FlockSize);
        Assert.Equal(4, gm.GetNumLivesLeft());
        var lead = gm.Player!;
        var lamb = gm.Nubbet!;
        Assert.True(lead.IsPlayer);
        Assert.False(lead.RigidBody!.IsKinematic);
        for (int i = 0; i < gm.FlockSize; i++)
        {
            var follower = gm.GetFlockMember(i)!;
            Assert.False(follower.IsPlayer);
            Assert.Equal(Layer("NPC"), follower.SceneObject.Layer);
            Assert.True(follower.RigidBody!.IsKinematic);
            Assert.NotSame(lamb, follower);
        }
        Assert.False(lamb.IsPlayer);
        Assert.Equal(Layer("NPC"), lamb.SceneObject.Layer);
        Assert.Equal(0, gm.SheepPen!.NumSheep);
        Assert.Equal(5, gm.SheepRootTransform!.ChildCount); // the lead, three followers and the lamb
        foreach (var child in gm.SheepRootTransform.Children) Assert.True(child.SceneObject.ActiveInHierarchy);
        // The valid indexes are 0 to 2, and asking one past the end returns null instead of
        // throwing.
        Assert.Null(gm.GetFlockMember(3));
    }

    [Fact]
    public void FlockOrder_IsDrawnFromTheSeed_AndRepeatsWithTheSameSeed()
    {
        // Builds a fresh game for each call and writes the order as SortOrder values, lead first,
        // so two draws can be compared as strings.
        string Order(int seed)
        {
            using var game = GameWithFlockOf(5, seed);
            game.StartRun();
            var gm = game.Game;
            var names = new List<int> { gm.Player!.SortOrder };
            for (int i = 0; i < gm.FlockSize; i++) names.Add(gm.GetFlockMember(i)!.SortOrder);
            return string.Join(",", names);
        }

        var first = Order(1);
        Assert.Equal(first, Order(1));
        var orders = new HashSet<string>();
        // Two seeds may happen to draw the same order, so the test asks only that eight seeds give
        // more than one.
        for (int seed = 1; seed <= 8; seed++) orders.Add(Order(seed));
        Assert.True(orders.Count > 1, "eight seeds all drew the same flock order");
        // Sorting each order must give 1 to 5, which shows that the draw neither loses nor repeats
        // a sheep.
        Assert.All(orders, o => Assert.Equal("1,2,3,4,5", string.Join(",", o.Split(',').Select(int.Parse).OrderBy(x => x))));
    }

    [Fact]
    public void Hit_PromotesTheFirstFollower_AndLeavesTheHitSheepOnTheRoadForTheArm()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;
        // The sheep are fetched before the hit because the hit shifts the list: follower 0 becomes
        // the lead and follower 1 moves to index 0.
        var oldLead = gm.Player!;
        var first = gm.GetFlockMember(0)!;
        var second = gm.GetFlockMember(1)!;
        var events = new GameEventLog();

        HitLead(game);

        Assert.Same(first, gm.Player);
        Assert.Same(first, gm.PlayerToTrack);
        Assert.True(first.IsPlayer);
        Assert.False(first.RigidBody!.IsKinematic);
        Assert.Same(first.Transform, gm.CameraTarget!.Target);
        Assert.Same(second, gm.GetFlockMember(0));
        Assert.Equal(3, gm.GetNumLivesLeft());
        Assert.Same(oldLead, gm.HitSheep);
        Assert.True(oldLead.IsHit);
        Assert.False(oldLead.IsPlayer);
        Assert.Equal(Layer("DeadPlayer"), oldLead.SceneObject.Layer);
        Assert.True(oldLead.SceneObject.ActiveInHierarchy);
        Assert.False(gm.m_bEnableCollisions);
        Assert.True(gm.Input!.IsEnabled); // off for the hit, on again for the new lead
        Assert.Contains(EGameEventId.PCGDisabled, events.Events);
        Assert.Equal(1, SaveLoadManager.Instance!.totalObstaclesSmashed);
        // The arm sets out in the same call as the hit, before any frame is stepped.
        Assert.True(gm.Gorvin!.AnimController!.IsReaching);
    }

    [Fact]
    public void LosingTheLastLead_StartsTheDeathSequence_AndTheLambIsNeverPromoted()
    {
        using var game = GameWithFlockOf(2);
        game.StartRun();
        var gm = game.Game;
        var lamb = gm.Nubbet!;

        HitLead(game);
        // Without this wait collisions would still be off, the second hit would be ignored and the
        // death sequence would not start.
        WaitForTheArmAndResume(game);
        Assert.Equal(EGameState.Running, gm.GameState);
        Assert.Equal(1, gm.GetNumLivesLeft());

        HitLead(game);
        Assert.Equal(EGameState.DeathSequence, gm.GameState);
        Assert.False(lamb.IsPlayer);
        Assert.NotSame(lamb, gm.Player);
    }

    [Fact]
    public void HitWhileBoosting_CountsTheObstacleOnly()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;
        // Adding exactly NumCollectablesForBoost fills the boost, which StartBoost needs in order
        // to return true.
        gm.Boost!.AddBoost(gm.GameStats.NumCollectablesForBoost);
        Assert.True(gm.StartBoost());
        var lead = gm.Player;
        var obstacle = NewObstacle();

        HitLead(game, obstacle);

        Assert.Equal(1, TestObstacle.Hits(obstacle)); // the boosting lead smashes it
        Assert.Same(lead, gm.Player);
        Assert.Equal(4, gm.GetNumLivesLeft());
        Assert.True(gm.m_bEnableCollisions);
        Assert.Null(gm.HitSheep);
        Assert.Equal(1, SaveLoadManager.Instance!.totalObstaclesSmashed);
        Assert.False(gm.Gorvin!.AnimController!.IsReaching);
    }

    [Fact]
    public void HitWhileCollisionsAreOff_DoesNothingAtAll()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;
        HitLead(game);
        var lead = gm.Player;
        var obstacle = NewObstacle();

        // No frame has passed since the first hit, so collisions are still off. The call returns
        // before it touches the obstacle, the lives or the smashed count, which keeps the 1 from
        // the first hit.
        HitLead(game, obstacle);

        Assert.Equal(0, TestObstacle.Hits(obstacle));
        Assert.Same(lead, gm.Player);
        Assert.Equal(3, gm.GetNumLivesLeft());
        Assert.Equal(1, SaveLoadManager.Instance!.totalObstaclesSmashed);
    }

    [Fact]
    public void FiftiethObstacle_GrantsTotalObstaclesX50()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;
        // From 48 the first hit makes 49 and reports nothing, and the second makes 50 and reports
        // the achievement. Boosting keeps collisions on, so the two hits can follow each other
        // without waiting for the arm.
        SaveLoadManager.Instance!.totalObstaclesSmashed = 48;
        gm.Boost!.AddBoost(gm.GameStats.NumCollectablesForBoost);
        Assert.True(gm.StartBoost());

        HitLead(game);
        Assert.False(AchievementManager.Instance!.WasReported(Achievements.totalObstaclesX50));
        HitLead(game);
        Assert.True(AchievementManager.Instance.WasReported(Achievements.totalObstaclesX50));
    }

    [Fact]
    public void TheArm_TakesTheHitSheepIntoThePen_AndPlayResumesASecondAfterItIsBack()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;
        var hit = gm.Player!;
        HitLead(game);
        // Made after the hit, so the log covers only the arm's trip and the resume.
        var events = new GameEventLog();

        game.StepUntil(() => gm.m_GrabbedSheep != null, 120, "the arm to seize the hit sheep");
        // The sheep is handed over by reference: HitSheep is cleared once m_GrabbedSheep holds it,
        // and that is cleared in turn when the pen takes it.
        Assert.Same(hit, gm.m_GrabbedSheep);
        Assert.Null(gm.HitSheep);
        Assert.False(hit.IsHit);
        Assert.True(hit.RigidBody!.IsKinematic);

        game.StepUntil(() => gm.SheepPen!.NumSheep == 1, 120, "the arm to put the sheep in the pen");
        Assert.Same(gm.SheepPen!.Transform, hit.Transform.Parent);
        Assert.False(hit.SceneObject.ActiveInHierarchy);
        Assert.Null(gm.m_GrabbedSheep);
        // Reaching the pen does not resume play by itself. Hits and road generation both stay off
        // until the delay has run out.
        Assert.False(gm.m_bEnableCollisions);
        Assert.DoesNotContain(EGameEventId.PCGEnabled, events.Events);

        // StepUntil returns the number of frames it took. At 1/60 s a frame, one second is 60
        // frames, and the range allows for a few either way.
        int frames = game.StepUntil(() => gm.m_bEnableCollisions, 120, "play to resume after the arm is back");
        Assert.InRange(frames, 55, 62); // one second of game time
        Assert.Contains(EGameEventId.PCGEnabled, events.Events);
    }

    [Fact]
    public void GrabWithoutAHitSheep_OutsideAMiniGame_IsIgnored()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var lead = game.Game.Player;

        // Raises the grab event by hand with no hit sheep and no mini-game, so there is nobody to
        // seize and the lead must stay.
        EventManager.SentPlayerGrabbedEvent();

        Assert.Null(game.Game.m_GrabbedSheep);
        Assert.Same(lead, game.Game.Player);
        Assert.Equal(4, game.Game.GetNumLivesLeft());
    }

    [Fact]
    public void WonMiniGame_GivesBackTheFirstCapturedSheep_AsTheLastFollower()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;
        var firstCaught = gm.Player!;
        HitLead(game);
        WaitForTheArmAndResume(game);
        var secondCaught = gm.Player!;
        HitLead(game);
        WaitForTheArmAndResume(game);
        Assert.Equal(2, gm.SheepPen!.NumSheep);

        // Two hits have cut the followers from three to one and filled the pen with two sheep.
        // Winning releases the one caught first and appends it, so it sits at index 1, behind the
        // remaining follower.
        gm.OnMiniGameComplete(gm.Player, bWon: true);

        Assert.Equal(1, gm.SheepPen.NumSheep);
        Assert.Same(firstCaught, gm.GetFlockMember(gm.FlockSize - 1));
        Assert.True(firstCaught.SceneObject.ActiveInHierarchy);
        Assert.Equal(Layer("NPC"), firstCaught.SceneObject.Layer);
        Assert.False(firstCaught.IsPlayer);
        Assert.False(secondCaught.SceneObject.ActiveInHierarchy);
        Assert.True(AchievementManager.Instance!.WasReported(Achievements.gorvinExtraLifeX1));
    }

    [Fact]
    public void WonMiniGameWithAnEmptyPen_GivesNothingBack()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;

        // Winning gives a life back only from the pen. With nobody in it the lives stay at 4 and
        // no achievement is reported.
        gm.OnMiniGameComplete(gm.Player, bWon: true);

        Assert.Equal(4, gm.GetNumLivesLeft());
        Assert.False(AchievementManager.Instance!.WasReported(Achievements.gorvinExtraLifeX1));
    }

    [Fact]
    public void HiddenLifeLoss_PutsTheLeadAwayOutOfSight()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;
        var lead = gm.Player!;

        // Passing true takes the lead out of sight at once, where an obstacle hit leaves it active
        // on the road and marked as hit. The next follower still takes over.
        gm.PlayerReduceLives(true);

        Assert.False(lead.SceneObject.ActiveInHierarchy);
        Assert.Equal(-200f, lead.Transform.Position.X);
        Assert.Equal(Layer("DeadPlayer"), lead.SceneObject.Layer);
        Assert.False(lead.IsHit);
        Assert.NotSame(lead, gm.Player);
    }

    [Fact]
    public void EmptyFlockList_AbandonsTheRunStart_WithTheSetupError()
    {
        using var game = GameWithFlockOf(0);
        game.StartRun();

        Assert.True(game.Log.Contains("No Flock sheep setups in GameRefs - check setup!", LogLevel.Error));
        Assert.Null(game.Game.Player);
        Assert.False(FlockDash.Game.UI.GUIManager.Instance!.IsLoaded(FlockDash.Game.UI.GUIManager.Menus.ingame));
        // With no lead and no followers, stepping must still run without throwing.
        game.Step(30); // the game keeps stepping without a flock
        Assert.Equal(0, game.Game.FlockSize);
    }

    [Fact]
    public void TheHitThatCostsTheLastSheep_LeavesTheNextRunsObstaclesSolidAndHitsCounting()
    {
        using var game = GameWithFlockOf(1);
        game.StartRun();
        var gm = game.Game;
        var floor = gm.m_FloorManager!;
        HitLead(game);
        Assert.Equal(EGameState.DeathSequence, gm.GameState);

        // the game-over screen takes the van away before its arm is back with the sheep
        game.StepUntil(() => FlockDash.Game.UI.GUIManager.Instance!.handlerGameOver!.IsOpeningComplete, 120, "the game-over opening");
        // The van is gone, so the arm can no longer come back and switch collisions on. The next
        // run has to do that itself.
        Assert.Null(gm.Gorvin);
        Assert.False(gm.m_bEnableCollisions);
        // Two seconds is longer than the one-second resume delay, so anything left over from the
        // old run has time to act before the restart.
        game.Step(120);

        gm.OnRestartGameButtonPressed();
        game.StepUntil(() => gm.IsGameRunning(), 300, "the next run");
        Assert.True(floor.IsObstaclesEnabled);
        Assert.True(gm.m_bEnableCollisions);
        Assert.True(gm.Input!.IsEnabled);
        Assert.False(gm.IsResumePlayPending);

        var pools = gm.PoolManager!;
        game.StepUntil(() => pools.ActiveObstacles.Count > 0, 1800, "the road to place an obstacle");
        // The enabled flag alone does not show that obstacles placed later are solid, so the layer
        // of each one is checked too.
        foreach (var placed in pools.ActiveObstacles) Assert.NotEqual(Layer("Zombie"), placed.SceneObject.Layer);
        // the one sheep of this run is hit: it counts, and so the run ends
        HitLead(game, pools.ActiveObstacles[0]);
        Assert.Equal(EGameState.DeathSequence, gm.GameState);
    }

    [Fact]
    public void PlayDueToResumeWhenARunEnds_IsCalledOff_AndTheNextRunStartsWithHitsCounting()
    {
        using var game = GameWithFlockOf(3);
        game.StartRun();
        var gm = game.Game;
        HitLead(game);
        // IsResumePlayPending is true only between the arm's return and the moment hits count
        // again, so the run has to be ended inside that one-second gap.
        game.StepUntil(() => gm.IsResumePlayPending, 600, "the arm to be back with the hit sheep");

        gm.BeginDeathSequence();
        Assert.False(gm.IsResumePlayPending);
        // 120 frames are twice the resume delay. If the pending resume had survived the death
        // sequence, collisions would be on again by now.
        game.Step(120);
        Assert.False(gm.m_bEnableCollisions);

        game.StepUntil(() => FlockDash.Game.UI.GUIManager.Instance!.handlerGameOver!.IsOpeningComplete, 120, "the game-over opening");
        gm.OnRestartGameButtonPressed();
        game.StepUntil(() => gm.IsGameRunning(), 300, "the next run");
        // Collisions were off when the old run ended, so it is the restart that turns them on.
        Assert.True(gm.m_bEnableCollisions);
        Assert.True(gm.m_FloorManager!.IsObstaclesEnabled);
    }
}
