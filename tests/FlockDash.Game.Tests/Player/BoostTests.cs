/*
 * Checks how grass charges the boost, how a running boost drains, and which sounds, events and
 * meter values go with each stage. Each test builds a FlockRun and starts a run before it touches
 * the Boost, then adds charge or steps frames and compares the audio counts, the event log and the
 * Boost's own state. Expected times are counted in frames of 1/60 s against the tuning the test
 * passes in.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Tests.TestSupport;
using FlockDash.Game.UI;

namespace FlockDash.Game.Tests.Player;

public class BoostTests
{
    /// <summary>
    /// Round numbers for the sums below: one grass is 1/10 = 0.1 of a charge, a full charge drains
    /// in 5 s, so one grass is worth 0.5 s, and the road is cleared when 1 s is left.
    /// </summary>
    private static void FiveSecondBoost(GameStats s)
    {
        s.m_NumCollectablesForBoost = 10;
        s.m_BoostDuration = 5f;
        s.m_KillPCGBoostRemainingDuration = 1f;
    }

    private static ThrottleMeter Meter => GUIManager.Instance!.HandlerInGame!.Throttle!;

    [Fact]
    public void Grass_FillsTheMeter_TheTenthPickupSaysTheBoostIsReady_AndAnEleventhAddsNothing()
    {
        using var run = new FlockRun(FiveSecondBoost);
        run.StartRun();
        var boost = run.Game.Boost!;
        var audio = run.Harness.Audio;

        for (int i = 0; i < 9; i++) boost.AddBoost(1f);
        Assert.Equal(9, audio.CountStarted("HUD_Boost_Collect"));
        Assert.Equal(0, audio.CountStarted("HUD_Boost_Available"));
        Assert.Equal(0.9f, Meter.chargedValue, 5);
        Assert.False(Meter.IsBoostEnabled);

        // The tenth pickup plays the ready sound in place of the collect sound, which is why the
        // collect count stays at 9 to the end.
        boost.AddBoost(1f);
        Assert.Equal(1, audio.CountStarted("HUD_Boost_Available"));
        Assert.True(Meter.IsBoostEnabled);

        boost.AddBoost(1f);
        Assert.Equal(9, audio.CountStarted("HUD_Boost_Collect"));
        Assert.Equal(1, audio.CountStarted("HUD_Boost_Available"));
        Assert.Equal(1f, boost.BoostChargeRemaining);
    }

    [Fact]
    public void RunningBoost_ClearsTheRoadWhenOneSecondIsLeft_ThenEnds_AndGrassInBetweenDelaysBoth()
    {
        using var run = new FlockRun(FiveSecondBoost);
        run.StartRun();
        var events = new GameEventLog();
        run.FillBoostMeter();
        Assert.True(run.Game.StartBoost());
        Assert.Equal(1, run.Harness.Audio.CountStarted("HUD_Boost_Activated"));
        Assert.True(run.Lead.InputData.IsBoosting);

        // -1 means not seen yet. The charge lasts 5 s and the grass adds 0.5 s, so the end is due
        // near frame 5.5 × 60 = 330 and the clearing 60 frames sooner, near 270.
        int frame = 0, clearedAt = -1, endedAt = -1;
        for (; frame < 600 && endedAt < 0; frame++)
        {
            run.Step();
            if (clearedAt < 0 && events.Count(EGameEventId.PCGDisabled) > 0) clearedAt = frame;
            if (events.Count(EGameEventId.BoostEnded) > 0) endedAt = frame;
            // one pickup of grass two seconds in: half a second more of boost
            if (frame == 120) run.Game.Boost!.AddBoost(1f);
        }

        Assert.InRange(clearedAt, 268, 272); // 4.5 s
        Assert.InRange(endedAt, 328, 332);   // 5.5 s
        Assert.False(run.Game.Boost!.IsRunning);
        Assert.False(run.Lead.InputData.IsBoosting);
        Assert.Equal(0f, Meter.chargedValue);
    }

    [Fact]
    public void LastDropOfCharge_ClearsTheRoadAndEndsTheBoostInOneFrame_InThatOrder()
    {
        using var run = new FlockRun(s =>
        {
            s.m_NumCollectablesForBoost = 100;
            s.m_BoostDuration = 0.5f;
            // The threshold equals the whole duration, so any charge is already below it: 0.01 of
            // a charge is 0.005 s, less than one frame, and the clearing and the end fall due
            // together.
            s.m_KillPCGBoostRemainingDuration = 0.5f;
        });
        run.StartRun();
        var boost = run.Game.Boost!;
        boost.AddBoost(1f); // 0.01 of a charge
        var events = new GameEventLog();

        // Started on the Boost itself, because Game.StartBoost refuses a meter that isn't full.
        boost.StartBoost();
        events.Clear();
        run.Step(); // drains 0.033

        Assert.Equal(new[] { EGameEventId.PCGDisabled, EGameEventId.BoostEnded }, events.Events.Where(e => e is EGameEventId.PCGDisabled or EGameEventId.BoostEnded));
        Assert.False(boost.IsRunning);
    }

    [Fact]
    public void BoostWithoutAFullMeter_IsRefused()
    {
        using var run = new FlockRun(FiveSecondBoost);
        run.StartRun();
        run.Game.Boost!.AddBoost(9f);

        Assert.False(run.Game.StartBoost());
        Assert.False(run.Game.Boost.IsRunning);
        Assert.Equal(0, run.Harness.Audio.CountStarted("HUD_Boost_Activated"));
    }

    [Fact]
    public void MiniGameTimerExpiringDuringABoost_ClearsTheRoadOnlyOnTheFirstFrameAfterTheBoost()
    {
        using var run = new FlockRun(FiveSecondBoost);
        run.StartRun();
        var events = new GameEventLog();
        run.FillBoostMeter();
        Assert.True(run.Game.StartBoost());
        run.Step(60);

        // One second in, well before the boost's own clearing at 4 s: if the timer cleared the
        // road at once, the count below would be 2.
        run.Game.OnMiniGameTimerExpired();
        run.Harness.StepUntil(() => events.Count(EGameEventId.BoostEnded) > 0, 600, "the boost to end");
        // only the boost's own clearing, a second before its end
        Assert.Equal(1, events.Count(EGameEventId.PCGDisabled));

        run.Step();
        Assert.Equal(2, events.Count(EGameEventId.PCGDisabled));
    }

    [Fact]
    public void GrassEatenBeforeTheBoostsFirstFrame_StillCharges()
    {
        using var run = new FlockRun(FiveSecondBoost);
        run.StartRun();
        var fresh = run.Game.SceneObject.AddComponent<FlockDash.Game.Player.Boost>();

        // No frame runs between adding the component and this call, so the charge has to work
        // without one: 5 / 10 = 0.5.
        fresh.AddBoost(5f);

        Assert.Equal(0.5f, fresh.BoostChargeRemaining, 5);
    }

    [Fact]
    public void Reset_EmptiesTheChargeAndTheMeter()
    {
        using var run = new FlockRun(FiveSecondBoost);
        run.StartRun();
        run.Game.Boost!.AddBoost(5f);

        run.Game.Boost.Reset();

        Assert.Equal(0f, run.Game.Boost.BoostChargeRemaining);
        Assert.Equal(0f, Meter.chargedValue);
    }
}
