using FlockDash.Game.Core;
using FlockDash.Game.Tests.TestSupport;
using MiniGameComponent = FlockDash.Game.MiniGame.MiniGame;

namespace FlockDash.Game.Tests.Core;

/// <summary>
/// The van's arm and the signpost mini-game share the van: the arm may still be out for a sheep
/// that hit an obstacle when the mini-game begins, and during the mini-game the arm lunges at the lead.
/// </summary>
public class ArmDuringMiniGameTests
{
    private static GameHarness GameWithFlockOf(int sheep) => GameHarness.WithFlockOf(sheep);

    /// <summary>
    /// Hands the run to the mini-game as the game does once the road is clear, and holds the
    /// mini-game in its sign show (its frames are frozen) until the test lets it finish.
    /// </summary>
    private static MiniGameComponent StartHeldMiniGame(GameHarness game)
    {
        var gm = game.Game;
        var miniGame = gm.MiniGame!;
        miniGame.Enabled = false;
        miniGame.ChangeState(MiniGameComponent.EState.WaitingToStart);
        gm.OnMiniGameTimerExpired();
        EventManager.SendGameEvent(EGameEventId.PCGCleared);
        Assert.Equal(MiniGameComponent.EState.ShowSigns, miniGame.State);
        return miniGame;
    }

    [Fact]
    public void ArmBackFromAHit_AfterAMiniGameBegan_PensTheHitSheep_AndHitsCountAgainASecondLater()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;
        var floor = gm.m_FloorManager!;
        var hitSheep = gm.Player!;
        gm.OnPlayerHitObstacle(null);
        var lead = gm.Player!;
        Assert.NotSame(hitSheep, lead);

        // the road finished clearing while the arm was on its way
        var miniGame = StartHeldMiniGame(game);
        var events = new GameEventLog();

        game.StepUntil(() => gm.SheepPen!.NumSheep == 1, 300, "the arm to bring the hit sheep into the pen");
        Assert.Same(hitSheep, gm.SheepPen!.GetSheep(0));
        Assert.Same(lead, gm.Player); // the new lead was not seized as well
        Assert.Equal(3, gm.GetNumLivesLeft());
        Assert.Equal(MiniGameComponent.EState.ShowSigns, miniGame.State); // the mini-game lost nobody

        int frames = game.StepUntil(() => gm.m_bEnableCollisions, 120, "hits to count again after the arm is back");
        Assert.InRange(frames, 55, 62);
        Assert.True(floor.IsObstaclesEnabled);
        Assert.True(lead.m_BoxCollider2D!.Enabled);
        // the road stays clear while the mini-game runs; its end brings generation back
        Assert.DoesNotContain(EGameEventId.PCGEnabled, events.Events);

        miniGame.Enabled = true;
        game.StepUntil(() => miniGame.State == MiniGameComponent.EState.TimerRunning, 10, "the mini-game to hand back");
        Assert.Contains(EGameEventId.PCGEnabled, events.Events);

        int lives = gm.GetNumLivesLeft();
        gm.OnPlayerHitObstacle(null);
        Assert.Equal(lives - 1, gm.GetNumLivesLeft());
    }

    [Fact]
    public void MiniGameLunge_SeizesTheLead_AndItsReturnEndsTheMiniGameAsLost()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;
        var miniGame = StartHeldMiniGame(game);
        var lead = gm.Player!;
        var next = gm.GetFlockMember(0)!;

        gm.Gorvin!.AnimController!.ExtendToPlayer(lead, true);
        game.StepUntil(() => gm.m_GrabbedSheep != null, 300, "the lunge to seize the lead");
        Assert.Same(lead, gm.m_GrabbedSheep);
        Assert.Same(next, gm.Player);
        Assert.Equal(LayerMask.NameToLayer("DeadPlayer"), lead.SceneObject.Layer);

        game.StepUntil(() => miniGame.State == MiniGameComponent.EState.PanToEnd, 300, "the mini-game to hear of the capture");
        Assert.Same(lead, gm.SheepPen!.GetSheep(0));
        Assert.True(gm.m_bEnableCollisions); // a lunge of the mini-game never switched hits off
    }

    [Fact]
    public void MiniGameLungeThatMisses_TellsTheMiniGameTheArmCameBackEmpty()
    {
        using var game = GameWithFlockOf(4);
        game.StartRun();
        var gm = game.Game;
        var miniGame = StartHeldMiniGame(game);
        var lead = gm.Player!;
        var events = new GameEventLog();

        gm.Gorvin!.AnimController!.ExtendToPlayer(lead, false);
        game.StepUntil(() => game.Audio.CountStarted("GorvinGrumble") > 0, 600, "the arm to come back empty");

        Assert.Same(lead, gm.Player);
        Assert.Equal(4, gm.GetNumLivesLeft());
        Assert.Equal(0, gm.SheepPen!.NumSheep);
        Assert.Equal(MiniGameComponent.EState.ShowSigns, miniGame.State);
        game.Step(90); // no resume routine: nothing turns generation back on under the mini-game
        Assert.DoesNotContain(EGameEventId.PCGEnabled, events.Events);
    }
}
