/*
 * Drives the bot's finger against a live flock run and checks that each gesture comes out as the
 * move paired with it in the table. Begin puts the finger down, then Advance must follow each game
 * step so the input handler receives the gesture piece by piece. The move has to start on the last
 * latency frame, not sooner, and jumps are then followed to their top to tell a tap from a swipe
 * up.
 */
using FlockDash.Game.Autoplay;
using FlockDash.Game.Tests.Player;

namespace FlockDash.Game.Tests.Autoplay;

/// <summary>The bot's finger, fed to the real input handler as the host feeds a real one, makes the moves it means.</summary>
public class BotGestureTests
{
    public static TheoryData<BotGesture, string> Moves => new()
    {
        { BotGesture.Tap, "jump" },
        { BotGesture.SwipeUp, "high jump" },
        { BotGesture.SwipeDown, "duck" },
        { BotGesture.SwipeRight, "boost" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void EachGesture_ReachesTheGameAsItsMove_TwoFramesAfterItBegins(BotGesture gesture, string move)
    {
        using var run = new FlockRun();
        run.StartRun();
        run.FillBoostMeter();
        run.Step(30);
        var lead = run.Lead;
        var input = run.Harness.Input;
        var screen = run.Harness.Context.Screen;
        var finger = new BotFinger(AutoplayBot.FingerId);

        finger.Begin(input, gesture, AutoplayBot.GestureStart(screen), AutoplayBot.Flick(gesture, screen, run.Game.GameStats));
        for (int frame = 1; frame <= BotFinger.LatencyFrames; frame++)
        {
            // Checked before the step, so the first pass looks at the state right after Begin. The
            // final step goes unchecked here, because that is the one that must start the move.
            Assert.False(lead.InputData.IsJumping || lead.InputData.IsDucking || run.Game.Boost!.IsRunning, $"the {move} came before frame {frame}");
            run.Step();
            finger.Advance(input);
        }
        float startY = lead.Transform.Position.Y;
        float peak = startY;
        switch (move)
        {
            case "jump":
            case "high jump":
                Assert.True(lead.InputData.IsJumping, $"the {move} did not start");
                // The finger keeps advancing during the climb, since only a tap is known to be
                // finished by now.
                run.Harness.StepUntil(() =>
                {
                    finger.Advance(input);
                    peak = Math.Max(peak, lead.Transform.Position.Y);
                    return lead.InputData.IsFalling;
                }, 120, "the top of the jump");
                // a tap tops out near the tap height, a swipe up near the high jump's
                float expected = move == "jump" ? lead.MaxTapJumpHeight : lead.MaxHighJumpHeight;
                Assert.InRange(peak - startY, expected * 0.85f, expected * 1.25f);
                break;
            case "duck":
                Assert.True(lead.InputData.IsDucking, "the duck did not start");
                break;
            case "boost":
                Assert.True(run.Game.Boost!.IsRunning, "the boost did not start");
                break;
        }
        Assert.False(finger.IsBusy && gesture == BotGesture.Tap, "a tap is over once the game has it");
    }
}
