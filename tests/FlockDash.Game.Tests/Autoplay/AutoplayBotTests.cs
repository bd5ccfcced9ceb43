/*
 * Lets a bot play whole games without a display and judges them by the tally the game keeps. Boot
 * makes a game from a seed and a skill, StepUntil runs it until something happens or the frames
 * run out, and Fingerprint reduces a run to text so that two runs can be compared. Random is
 * static and shared, so a fingerprint has to be complete before the next game starts.
 */
using FlockDash.Game.Autoplay;
using FlockDash.Game.Core;

namespace FlockDash.Game.Tests.Autoplay;

public class AutoplayBotTests
{
    private static HeadlessGame Boot(int seed, AutoplaySkill skill, bool abandonStalls = true)
        => new(new HeadlessGameOptions { Seed = seed, Skill = skill }) { AbandonStalledRuns = abandonStalls };

    private static void StepUntil(HeadlessGame game, Func<bool> condition, int maxFrames, string what)
    {
        // The condition is tested before each step, so one that already holds costs no frame.
        for (int i = 0; i < maxFrames && !condition(); i++) game.Step();
        Assert.True(condition(), $"waited {maxFrames} frames for {what} in vain (frame {game.Frames}, state {game.Tally.State}, {game.Tally.CurrentDistance:0} m, {game.Tally.SheepLost} sheep lost)");
    }

    [Fact]
    public void GoodBot_StartsARunFromTheStartMenu_AndRunsThe300MetresOfLevelZero_WithItsFlock()
    {
        using var game = Boot(seed: 1, AutoplaySkill.Good);
        StepUntil(game, () => game.Tally.State == EGameState.Running, 900, "the bot to start a run");
        var gm = game.Game!;
        int flock = gm.GetNumLivesLeft();

        // Also stops when the run ends early, so a lost run fails at the next check instead of
        // using up all 5400 frames.
        StepUntil(game, () => game.Tally.State != EGameState.Running || game.Tally.CurrentDistance >= 300f, 60 * 90, "300 m");

        Assert.Equal(EGameState.Running, game.Tally.State);
        Assert.Equal(0, gm.CurrentDifficulty);
        Assert.True(gm.GetNumLivesLeft() >= flock - 1, $"the good bot lost {flock - gm.GetNumLivesLeft()} sheep in 300 m");
        var bot = game.Bot!;
        Assert.True(bot.Taps + bot.HighJumps + bot.Ducks >= 10, "the road was passed by jumping and ducking");
        Assert.Equal(0, game.Context.Log.ErrorCount);
    }

    [Fact]
    public void ChildBot_LosesTheWholeFlock_AndTheRunEnds()
    {
        using var game = Boot(seed: 2, AutoplaySkill.Child, abandonStalls: false);
        StepUntil(game, () => game.Tally.State == EGameState.Running, 900, "the bot to start a run");
        int flock = game.Game!.GetNumLivesLeft();

        StepUntil(game, () => game.Tally.State == EGameState.DeathSequence, 60 * 200, "the child to lose every sheep");

        Assert.Single(game.Tally.RunDistances);
        Assert.True(game.Tally.RunDistances[0] > 50f, "the child's run lasted a while first");
        Assert.True(game.Tally.SheepLost >= flock, $"{game.Tally.SheepLost} of {flock} sheep lost");
        // A sheep given back can be lost again, so the losses may exceed the flock. With a flock
        // of 5 and 2 given back, 7 are lost and 7 − 2 = 5.
        Assert.Equal(game.Tally.SheepLost - game.Tally.SheepGivenBack, flock);
    }

    /// <summary>Everything a run leaves behind that a replay must match.</summary>
    private static string Fingerprint(int seed, AutoplaySkill skill, int frames)
    {
        using var game = Boot(seed, skill);
        game.Step(frames);
        var t = game.Tally;
        var bot = game.Bot!;
        var lead = game.Game?.Player;
        // The text is built before the game is disposed. Its last entry draws a number, which
        // exposes runs that used the generator differently even if their tallies agree; it also
        // moves the generator on, so it belongs at the end.
        return string.Join(" | ",
            $"state {t.State}, runs {t.Runs}, changes {t.StateChanges}",
            $"distance {t.TotalDistance:0.0000}",
            $"lost {t.SheepLost}, back {t.SheepGivenBack}, hits {t.Hits}, grabs {t.Grabs}, boosts {t.Boosts}, mini-games {t.MiniGames}",
            $"taps {bot.Taps}, high {bot.HighJumps}, ducks {bot.Ducks}, boost swipes {bot.BoostSwipes}",
            $"lead {lead?.Transform.Position.X:0.0000},{lead?.Transform.Position.Y:0.0000}",
            $"next draw {Random.Range(0, int.MaxValue)}");
    }

    [Theory]
    [InlineData(AutoplaySkill.Good)]
    [InlineData(AutoplaySkill.Child)]
    public void TheSameSeedAndSkill_PlayTheSameGame(AutoplaySkill skill)
    {
        const int Frames = 2400;
        string first = Fingerprint(3, skill, Frames);
        string second = Fingerprint(3, skill, Frames);
        // A different seed must change the text; otherwise a fingerprint that missed the game's
        // progress would pass the first comparison too.
        string otherSeed = Fingerprint(4, skill, Frames);

        Assert.Equal(first, second);
        Assert.NotEqual(first, otherSeed);
    }
}
