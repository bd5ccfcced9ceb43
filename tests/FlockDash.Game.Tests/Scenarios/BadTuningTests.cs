/*
 * Boots the game on a copy of the content with tuning files broken or deleted, and checks that
 * each problem is logged and the game still runs. The content is changed before the harness is
 * built, because the harness builds the scene in its constructor. The tests then start a run and
 * look at the log together with the game state. The van test goes through a second run as well, to
 * see that the defaults hold and the report is not repeated.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Scenarios;

public class BadTuningTests
{
    /// <summary>
    /// Each row holds a file, its new text and the report expected after "Tuning: ". The test looks
    /// for that report among the logged errors, so others may stand beside it: the second row also
    /// has a single gap for four followers.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "tuning/game_stats.json", "{ this is not json", "tuning/game_stats.json is not valid JSON" },
        { "tuning/game_stats.json", """{ "m_RunSpeed": 1, "m_MaxRunSpeed": 1.4, "m_SpeedIncrease": 0.1, "m_SpeedIncreaseDistance": 0, "m_GapBetweenSheep": [0.3], "m_NumCollectablesForBoost": 10, "m_BoostDuration": 4 }""",
            "tuning/game_stats.json: m_SpeedIncreaseDistance is 0 but must be above 0" },
        { "tuning/game_stats.json", """{ "m_RunSpeed": 1, "m_MaxRunSpeed": 1.4, "m_SpeedIncreaseDistance": 100, "m_GapBetweenSheep": [0.3], "m_NumCollectablesForBoost": 10, "m_BoostDuration": 4 }""",
            "tuning/game_stats.json: m_GapBetweenSheep has 1 entries but the flock has 4 followers" },
        { "tuning/sheep_clover.json", "[]", "tuning/sheep_clover.json does not hold a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenTuning_IsReported_AndARunStillStartsAndGoesOn(string file, string text, string report)
    {
        // Declared before the game, so it is disposed after it and the files outlive the engine
        // that reads them.
        using var content = new TestContent().Write(file, text);
        using var game = new GameHarness(contentRoot: content.Root);

        Assert.True(game.Log.Contains("Tuning: " + report, LogLevel.Error), game.Engine.Errors());
        game.StartRun();
        game.Step(120);
        Assert.Equal(EGameState.Running, game.Game.GameState);
        Assert.NotNull(game.Game.Player);
        // Dividing by a zero m_SpeedIncreaseDistance would give infinity or NaN, and both fail
        // this check.
        Assert.True(float.IsFinite(game.Game.GetGameSpeed()));
    }

    [Fact]
    public void MissingTuningFiles_LeaveAGameThatStillStepsAndStarts()
    {
        using var content = new TestContent().Delete("tuning/game_stats.json").Delete("tuning/game_refs.json");
        using var game = new GameHarness(contentRoot: content.Root);

        Assert.True(game.Log.Contains("Tuning: tuning/game_refs.json is missing", LogLevel.Error));
        Assert.True(game.Log.Contains("Tuning: tuning/game_refs.json: m_FlockSheepSetup is empty", LogLevel.Error));
        // PressKey takes two frames and the step below 60, so the game has 62 frames to reach
        // Running; StartRun would wait up to 600.
        game.PressKey(Key.Enter);
        game.Step(60);
        // no van or mini-game template and no flock: each is reported, and the game goes on without them
        Assert.True(game.Log.Contains("No Flock sheep setups in GameRefs - check setup!", LogLevel.Error));
        Assert.True(game.Log.Contains("GameManager: no van template (m_GorvinTemplate) in GameRefs - check setup!", LogLevel.Error));
        Assert.True(game.Log.Contains("GameManager: no mini-game template (m_MiniGameTemplate) in GameRefs - check setup!", LogLevel.Error));
        Assert.Null(game.Game.Player);
        Assert.Equal(EGameState.Running, game.Game.GameState);
    }

    [Fact]
    public void ADamagedVanFile_IsReportedOnce_AndTheVanOfEveryRunTakesTheDefaults()
    {
        using var content = new TestContent().Write("tuning/van.json", "{ \"m_MaxSpeed\": 31, oops");
        using var game = new GameHarness(contentRoot: content.Root);
        var gm = game.Game;
        // The file gives 31 for m_MaxSpeed ahead of its syntax error. The expected values come
        // from a fresh VanTuning, so the test follows the defaults if they change.
        var defaults = new FlockDash.Game.Chaser.VanTuning();

        game.StartRun();
        var firstVan = gm.Gorvin!;
        Assert.Equal(defaults.m_MaxSpeed, firstVan.m_MaxSpeed);
        gm.BeginDeathSequence();
        game.StepUntil(() => FlockDash.Game.UI.GUIManager.Instance!.handlerGameOver!.IsOpeningComplete, 120, "the game-over opening");
        gm.OnRestartGameButtonPressed();
        game.StepUntil(() => gm.IsGameRunning(), 300, "the next run");

        // Shows that the second run has a van of its own; otherwise the checks below would only
        // look at the first one again.
        Assert.NotSame(firstVan, gm.Gorvin);
        Assert.Equal(defaults.m_MaxSpeed, gm.Gorvin!.m_MaxSpeed);
        Assert.Equal(defaults.m_Braking, gm.Gorvin.m_Braking);
        // Single fails on no entry as well as on two, so both runs together must leave exactly one
        // error about the file.
        Assert.Single(game.Log.Tail, e => e.Level == LogLevel.Error && e.Message.Contains("tuning/van.json", StringComparison.Ordinal));
    }
}

