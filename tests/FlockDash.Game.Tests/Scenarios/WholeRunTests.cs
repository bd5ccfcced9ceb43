/*
 * Plays complete runs with no input, letting the flock run into the road's obstacles until it is
 * gone. RunIntoTheRoad does the stepping and notes the frame of each lost life; the tests then
 * check the scores, the game-over screen and a fresh start, or compare two runs of one seed. The
 * score is read after the run has ended and before the harness is disposed.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Progress;
using FlockDash.Game.Tests.TestSupport;
using FlockDash.Game.UI;

namespace FlockDash.Game.Tests.Scenarios;

public class WholeRunTests
{
    /// <summary>
    /// In frames: 120 seconds at 60 frames each, or 7200.
    /// </summary>
    private const int TwoMinutes = 60 * 120;

    /// <summary>Steps a run without any input until the flock is gone; returns each frame a life was lost.</summary>
    private static List<int> RunIntoTheRoad(GameHarness game)
    {
        var losses = new List<int>();
        int lives = game.Game.GetNumLivesLeft();
        game.StepUntil(() =>
        {
            // Checked before the lives are read, so the loss that ends the run is not listed: five
            // lives give four entries.
            if (game.Game.GameState != EGameState.Running) return true;
            int now = game.Game.GetNumLivesLeft();
            if (now < lives) losses.Add(game.Frames);
            // With at most one life lost per frame, each entry in the list stands for exactly one
            // sheep.
            Assert.True(now >= lives - 1, "two lives were lost in one frame");
            lives = now;
            return false;
        }, TwoMinutes, "the flock to be lost on the road");
        return losses;
    }

    [Fact]
    public void WithoutInput_TheFlockLosesOneSheepAtATime_TheRunEnds_AndEnterStartsANewOne()
    {
        using var game = new GameHarness();
        game.StartRun();
        int flock = game.Game.GetNumLivesLeft();

        var losses = RunIntoTheRoad(game);

        Assert.Equal(EGameState.DeathSequence, game.Game.GameState);
        Assert.Equal(flock - 1, losses.Count); // the last loss is the death sequence itself
        Assert.True(ScoreManager.Instance!.PreviousRaceDistance > 10f, "the flock ran some way first");
        Assert.Equal(flock, SaveLoadManager.Instance!.totalObstaclesSmashed);
        var gameOver = GUIManager.Instance!.handlerGameOver!;
        // The cast drops the fraction, so a run of 37.9 is shown as 37.
        Assert.Equal((int)ScoreManager.Instance.PreviousRaceDistance, gameOver.DistanceRan);
        Assert.Equal(0, game.Log.ErrorCount);

        game.StepUntil(() => gameOver.IsOpeningComplete, 120, "the game-over opening");
        game.Step();
        Assert.Null(game.Game.Player);
        Assert.Null(SceneObject.Find("Sheep"));

        game.StartRun();
        Assert.Equal(flock, game.Game.GetNumLivesLeft());
        Assert.Equal(0f, ScoreManager.Instance.CurrentRaceDistance, 1);
    }

    [Fact]
    public void TheSameSeed_PlaysTheSameRun()
    {
        List<int> Play(int seed)
        {
            using var game = new GameHarness(seed: seed);
            game.StartRun();
            var losses = RunIntoTheRoad(game);
            // Adds the distance in thousandths to the frame numbers, so runs that lose sheep on
            // the same frames but differ in length still compare as different.
            losses.Add((int)(ScoreManager.Instance!.PreviousRaceDistance * 1000));
            return losses;
        }

        Assert.Equal(Play(3), Play(3));
    }
}
