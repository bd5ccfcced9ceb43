/*
 * Plays fingers, keys and a gamepad button into the running game and checks which move the lead
 * sheep makes. Input set on the harness takes effect when a frame is stepped, so the Down, MoveTo
 * and Up helpers each do both, and the order of these calls is the gesture. Results are read from
 * the lead's InputData, the boost and the handler's touch state, where a CurrentTouchIndex of -1
 * means that no finger is tracked. The angle tests are also called directly, without a gesture.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Tests.Player;
using FlockDash.Game.Tests.TestSupport;
using FlockDash.Game.TouchInput;

namespace FlockDash.Game.Tests.Input;

/// <summary>
/// Touches on the real game scene, one centimetre of swipe being 100 pixels: a tap may be held
/// 0.25 s, a high jump or a duck needs 100 px within 45° of straight up or down, a boost 150 px
/// within 30° of straight right.
/// </summary>
public class InputHandlerTests : IDisposable
{
    private readonly FlockRun _run = new(Tune);

    /// <summary>
    /// Fixes the gesture limits for these tests, so that the pixel distances and hold times used
    /// below don't shift when the game's tuning files are edited.
    /// </summary>
    private static void Tune(GameStats stats)
    {
        stats.m_MaxTapJumpTouchDuration = 0.25f;
        stats.m_MinHighJumpSwipeDistance_cm = 1f;
        stats.m_MaxHighJumpAngle = 45f;
        stats.m_MinDuckSwipeDistance_cm = 1f;
        stats.m_MaxDuckAngle = 45f;
        stats.m_MinSprintSwipeDistance_cm = 1.5f;
        stats.m_MaxSprintAngle = 30f;
    }

    /// <summary>
    /// Gestures only count in a run, so every test starts with the lead already running.
    /// </summary>
    public InputHandlerTests() => _run.StartRun();

    public void Dispose() => _run.Dispose();

    private GameHarness H => _run.Harness;
    private Vector2 C => H.ScreenCentre;
    /// <summary>
    /// Counts jumps by the sound each one starts. Unlike the IsJumping flag, this still shows a
    /// second jump after the first has landed.
    /// </summary>
    private int Jumps => H.Audio.CountStarted("SFX_Sheep_Swoosh");

    private void Down(Vector2 at) { H.Down(at); H.Step(); }
    private void MoveTo(Vector2 to) { H.Move(to); H.Step(); }
    private void Up() { H.Up(); H.Step(); }
    /// <summary>
    /// Grounded alone is not enough, so the jump and fall flags must have cleared too. It gives up
    /// after 180 frames, or 3 s.
    /// </summary>
    private void WaitForLanding() => H.StepUntil(() => _run.Lead.InputData.IsGrounded && !_run.Lead.InputData.IsJumping && !_run.Lead.InputData.IsFalling, 180, "the lead to land");

    [Fact]
    public void LeadsTrack_IsRecordedWhereTheLeadIsThisFrame_WithTheJumpItStartedThere()
    {
        for (int frame = 0; frame < 30; frame++)
        {
            H.Step();
            var newest = _run.Input.InputDataBuffer.GetLeadSheepInputData()!;
            // Exact equality: a sample taken before the lead moved in this frame would lie one
            // frame's run behind.
            Assert.Equal(_run.Lead.Transform.LocalPosition, newest.Position);
        }

        H.Tap(C);
        float takeOffX = _run.Lead.Transform.LocalPosition.X;
        H.Step();
        var track = _run.Input.InputDataBuffer;
        InputData? firstJumping = null;
        // Walks from the oldest sample to the newest and stops at the first with the flag set,
        // which is the take-off.
        for (int i = 0; i < track.Count && firstJumping == null; i++) if (track[i].IsJumping) firstJumping = track[i];

        // the jump is recorded at the place the lead jumped from, not a frame's run before it
        Assert.NotNull(firstJumping);
        Assert.InRange(firstJumping!.Position.X, takeOffX - 0.01f, takeOffX + 0.13f);
    }

    [Fact]
    public void TapInPlace_JumpsOnceAtRelease()
    {
        Down(C);
        // With the frame in Down this is about 0.1 s, well within the 0.25 s allowed for a tap, so
        // nothing may happen until the release.
        H.Step(5);
        Assert.False(_run.Lead.InputData.IsJumping);

        Up();

        Assert.True(_run.Lead.InputData.IsJumping);
        WaitForLanding();
        // Half a second more, so that a second jump caused by the same tap would be counted.
        H.Step(30);
        Assert.Equal(1, Jumps);
    }

    [Fact]
    public void TouchHeldInPlacePastTheLimit_JumpsWhileHeld_AndItsReleaseDoesNothingMore()
    {
        Down(C);
        H.Step(12); // 0.2 s: still a tap in the making
        Assert.False(_run.Lead.InputData.IsJumping);

        H.Step(6); // 0.3 s
        Assert.True(_run.Lead.InputData.IsJumping);

        WaitForLanding();
        Up();
        // A full second after the release, time enough for a wrongly repeated jump to be heard.
        H.Step(60);
        Assert.Equal(1, Jumps);
    }

    [Fact]
    public void SwipeUpReachingTheDistance_HighJumpsWhileTheFingerStillMoves()
    {
        Down(C);
        // 60 px is short of the 100 px a high jump needs; the next move, to 110 px, passes it with
        // the finger still down.
        MoveTo(C + new Vector2(0f, 60f));
        Assert.False(_run.Lead.InputData.IsJumping);

        MoveTo(C + new Vector2(0f, 110f));

        Assert.True(_run.Lead.InputData.IsJumping);
        float top = 0f;
        // Keeps the highest point of one second of flight. The jump flag alone could not tell a
        // high jump from a tap jump.
        for (int i = 0; i < 60; i++) { H.Step(); top = Math.Max(top, _run.Lead.Transform.Position.Y); }
        Assert.True(top > _run.Lead.MaxTapJumpHeight + 0.5f, $"a high jump climbs well above a tap jump's {_run.Lead.MaxTapJumpHeight}, reached {top}");
    }

    [Theory]
    [InlineData(100f, 100f, true)]    // exactly 45° off straight up
    [InlineData(103.55f, 100f, false)] // 46°
    public void SwipeUpAtTheWidestAngle_QualifiesAndOneDegreeBeyondDoesNot(float dx, float dy, bool bHighJump)
    {
        Down(C);
        // Both swipes are over 140 px long, so distance is no obstacle and the angle alone
        // decides. 103.55 across for 100 up is 46° off vertical.
        MoveTo(C + new Vector2(dx, dy));

        Assert.Equal(bHighJump, _run.Lead.InputData.IsJumping);
        Up();
        // at release a swipe that was never anything else is a tap jump
        Assert.True(_run.Lead.InputData.IsJumping);
    }

    [Theory]
    // high jump: upwards (or level), at most the widest angle off straight up
    [InlineData(Move.HighJump, 0f, 1f, true)]
    [InlineData(Move.HighJump, 100f, 100f, true)]
    [InlineData(Move.HighJump, -100f, 100f, true)]
    [InlineData(Move.HighJump, 103.55f, 100f, false)]
    [InlineData(Move.HighJump, 0f, -1f, false)]
    [InlineData(Move.HighJump, 100f, 0f, true)]   // no vertical movement passes both vertical tests
    // duck: downwards (or level)
    [InlineData(Move.Duck, 100f, -100f, true)]
    [InlineData(Move.Duck, -103.55f, -100f, false)]
    [InlineData(Move.Duck, 0f, 1f, false)]
    [InlineData(Move.Duck, -100f, 0f, true)]
    // boost: not leftwards, at most the widest angle off straight right
    [InlineData(Move.Boost, 100f, 100f, true)]
    [InlineData(Move.Boost, 96.57f, -100f, false)]
    [InlineData(Move.Boost, 0f, 100f, false)]     // straight up is 90° off
    [InlineData(Move.Boost, -1f, 0f, false)]
    [InlineData(Move.Boost, 1f, 0f, true)]
    public void SwipeAngleTests_MeasureTheDeviationFromTheirDirection(Move move, float dx, float dy, bool bExpected)
    {
        var start = new Vector2(500f, 300f);
        var end = start + new Vector2(dx, dy);
        // All three get a limit of 45°, not the 30° the run uses for a boost. So 96.57 right and
        // 100 down, 46° off level, just fails as a boost, while 100 and 100 passes.
        bool bValid = move switch
        {
            Move.HighJump => InputHandler.IsValidHighJumpSwipeAngle(start, end, 45f),
            Move.Duck => InputHandler.IsValidDuckSwipeAngle(start, end, 45f),
            _ => InputHandler.IsValidBoostSwipeAngle(start, end, 45f),
        };
        Assert.Equal(bExpected, bValid);
    }

    /// <summary>
    /// Picks the angle test to call in the theory above, where Boost is what the switch falls
    /// through to.
    /// </summary>
    public enum Move { HighJump, Duck, Boost }

    [Fact]
    public void SwipeRightWithAFullMeter_Boosts()
    {
        _run.FillBoostMeter();
        Down(C);

        // 200 px to the right is long enough for a duck as well, and a level swipe passes the
        // duck's angle test. The boost has to win.
        MoveTo(C + new Vector2(200f, 0f));

        Assert.True(_run.Game.Boost!.IsRunning);
        Assert.False(_run.Lead.InputData.IsDucking);
    }

    [Fact]
    public void SwipeRightWithTheMeterNotFull_IsRefused_ForgetsTheFinger_AndNoDuckFollows()
    {
        Down(C);

        // far enough for both a boost and a duck, and level, so the duck's angle test passes too
        MoveTo(C + new Vector2(200f, 0f));

        Assert.False(_run.Game.Boost!.IsRunning);
        Assert.False(_run.Lead.InputData.IsDucking);
        Assert.Equal(-1, _run.Input.CurrentTouchIndex);

        // From the start point this is 45° down and far enough for a duck, and lifting the finger
        // would otherwise make a tap jump. Neither may happen, because the refused boost has let
        // go of the finger.
        MoveTo(C + new Vector2(200f, -200f));
        Up();
        Assert.False(_run.Lead.InputData.IsDucking);
        Assert.False(_run.Lead.InputData.IsJumping);
    }

    [Fact]
    public void SwipeLeftLongEnoughForADuck_DucksWhileTheFingerMoves()
    {
        Down(C);

        // Level counts as downwards for a duck, and to the left no boost competes for the swipe.
        MoveTo(C + new Vector2(-120f, 0f));

        Assert.True(_run.Lead.InputData.IsDucking);
    }

    [Fact]
    public void HoldDuringAJump_IsARefusedTapJump_AndTheForgottenFingerSwipesInVain()
    {
        H.Tap(C);
        Assert.True(_run.Lead.InputData.IsJumping);

        Down(C);
        // 0.3 s is past the tap limit, so the hold asks for a tap jump. The lead is still in the
        // air, so the jump is refused and the finger dropped.
        H.Step(18);
        Assert.Equal(-1, _run.Input.CurrentTouchIndex);

        // 150 px straight down would be a duck if the finger were still tracked.
        MoveTo(C + new Vector2(0f, -150f));
        WaitForLanding();
        H.Step(5);
        Assert.False(_run.Lead.InputData.IsDucking);
        Assert.Equal(1, Jumps);
    }

    [Fact]
    public void AfterLanding_AFingerStillDown_DucksMeasuredFromWhereItWasAtTheLanding()
    {
        Down(C);
        MoveTo(C + new Vector2(0f, 120f)); // high jump
        Assert.True(_run.Lead.InputData.IsJumping);
        // The finger rests at 120 px above its start while the lead comes down, and that spot
        // becomes the new starting point.
        WaitForLanding();

        // 110 px below the landing point, but still above where the finger first went down
        MoveTo(C + new Vector2(0f, 10f));

        Assert.True(_run.Lead.InputData.IsDucking);
    }

    [Fact]
    public void SecondFinger_IsIgnoredWhileTheFirstIsTracked()
    {
        Down(C);
        H.Input.PointerDown(7, C + new Vector2(-300f, 0f));
        H.Step();
        // 200 px straight up would be a high jump if this finger were followed.
        H.Input.PointerMove(7, C + new Vector2(-300f, 200f));
        H.Step();

        Assert.False(_run.Lead.InputData.IsJumping);
        Assert.Equal(GameHarness.Finger, _run.Input.CurrentTouchIndex);
    }

    [Fact]
    public void TouchDownWhilePaused_IsForgotten_AndTheFingerIsIgnoredAfterResuming()
    {
        Down(C);
        EventManager.PauseGame();
        // The frame must be stepped while the game is paused, since that is when the handler lets
        // go of the finger.
        H.Step();
        Assert.Equal(-1, _run.Input.CurrentTouchIndex);
        EventManager.ResumeGame();

        // After resuming, 150 px up would be a high jump and the release a tap jump. The finger
        // never left the screen, so it doesn't count as a new touch.
        MoveTo(C + new Vector2(0f, 150f));
        Up();

        Assert.False(_run.Lead.InputData.IsJumping);
    }

    [Theory]
    [InlineData(Key.Space, "tap")]
    [InlineData(Key.Up, "high")]
    public void JumpKeys_JumpWithTheirImpulse(Key key, string jump)
    {
        float tap = _run.Lead.m_fTapJumpForce, high = _run.Lead.m_fHighJumpForce;

        H.PressKey(key);

        Assert.True(_run.Lead.InputData.IsJumping);
        // one or two physics steps of gravity since the impulse, far less than the gap between the two
        float vy = _run.Lead.RigidBody!.Velocity.Y;
        // Both keys set the same jump flag, so the upward speed is what tells the two jumps apart.
        float expected = jump == "tap" ? tap : high;
        Assert.InRange(vy, expected - 1f, expected + 0.01f);
    }

    [Fact]
    public void GamepadJumpButton_TapJumps()
    {
        H.Input.SetButton("Jump", true);
        H.Step();
        H.Input.SetButton("Jump", false);

        Assert.True(_run.Lead.InputData.IsJumping);
    }

    [Fact]
    public void DownKey_Ducks_AndRightKey_BoostsWithAFullMeter()
    {
        H.PressKey(Key.Down);
        Assert.True(_run.Lead.InputData.IsDucking);

        // The meter is not full yet, so the first press does nothing. The same key boosts once the
        // meter is filled, which shows that keys obey the same rule as swipes.
        H.PressKey(Key.Right);
        Assert.False(_run.Game.Boost!.IsRunning);

        _run.FillBoostMeter();
        H.PressKey(Key.Right);
        Assert.True(_run.Game.Boost!.IsRunning);
    }

    [Fact]
    public void KeysLeaveTheTouchStateAlone()
    {
        Down(C);
        // The jump comes from the key alone. The finger stays tracked and is not marked as
        // processed.
        H.PressKey(Key.Space);

        Assert.True(_run.Lead.InputData.IsJumping);
        Assert.Equal(GameHarness.Finger, _run.Input.CurrentTouchIndex);
        Assert.True(_run.Input.IsTouching);
        Assert.False(_run.Input.IsTouchProcessed);
    }
}
