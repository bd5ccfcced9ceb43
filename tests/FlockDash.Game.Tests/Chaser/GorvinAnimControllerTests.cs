using FlockDash.Game.Chaser;
using FlockDash.Game.Core;
using FlockDash.Game.Player;
using FlockDash.Game.Templates;
using static FlockDash.Game.Chaser.GorvinAnimController;

namespace FlockDash.Game.Tests.Chaser;

public class GorvinAnimControllerTests
{
    /// <summary>The van at the origin's left, a sheep ahead of it, and a log of the arm's events.</summary>
    private sealed class ArmRig : IDisposable
    {
        /// <summary>
        /// Owned by the rig and disposed with it. It is built before the van, so the van finds a
        /// game manager that already holds the rig's GameStats.
        /// </summary>
        public readonly ChaseScene Scene;
        public readonly GorvinAnimController Anim;
        public readonly GrabberController Arm;
        public readonly PlayerController Sheep;
        /// <summary>
        /// Holds the names in the order raised. Tests compare the whole list, so an extra, missing
        /// or swapped event fails them.
        /// </summary>
        public readonly List<string> Events = new();
        /// <summary>
        /// The three handlers are kept in fields so that Dispose can remove the same delegate
        /// instances it added. A lambda written again there would be a different delegate and would
        /// remove nothing.
        /// </summary>
        private readonly PlayerGrabbedDelegate _grabbed;
        private readonly GrabberArmExtendedDelegate _extended;
        private readonly GrabberArmRetractedDelegate _retracted;

        public ArmRig(bool seizeOnGrab = true, Vector3? sheepAt = null)
        {
            // The two waits differ, 0.5 s and 0.3 s, so a test can tell from the frame count which
            // one the arm used: 30 frames or 18.
            Scene = new ChaseScene(new GameStats
            {
                mGrabberOutAnimSpeed = 4f,
                mGrabberInAnimSpeed = 5f,
                mSuccessfulGrabWaitTime = 0.5f,
                mUnsuccessfulGrabWaitTime = 0.3f,
            });
            var van = VanTemplate.Gorvin.Instantiate();
            Anim = van.GetComponent<GorvinAnimController>()!;
            Arm = Anim.grabber!;
            Sheep = StandInSheep(sheepAt ?? new Vector3(6f, 0f, 0f));
            // as the game manager does: the grabbed event has it hand the sheep to the arm
            _grabbed = () =>
            {
                // Logged before the sheep is handed over, so whatever OnPlayerGrabbed raises in
                // turn comes later in the list. With seizeOnGrab false the event is still logged
                // but the sheep stays where it is, which tests that measure its position
                // afterwards rely on.
                Events.Add("grabbed");
                if (seizeOnGrab) Anim.OnPlayerGrabbed(Sheep);
            };
            _extended = () => Events.Add("extended");
            _retracted = () => Events.Add("retracted");
            EventManager.OnPlayerGrabbed += _grabbed;
            EventManager.OnGrabberExtended += _extended;
            EventManager.OnGrabberRetracted += _retracted;
            Scene.Step();
        }

        /// <summary>
        /// The body's height of 0.6 and the half width of 0.7 are what a seized sheep's place under
        /// the head is worked out from: it ends at (0.7, -0.6). No collider is added here, so the
        /// head has nothing to touch on this sheep, and a successful reach seizes it at full length
        /// unless a test gives the body a box.
        /// </summary>
        public PlayerController StandInSheep(Vector3 at)
        {
            var sheep = new SceneObject("Sheep");
            sheep.Transform.Position = at;
            var body = new SceneObject("Body");
            // keepWorldPosition is false so that the offset set next counts from the sheep and the
            // body moves along with it.
            body.Transform.SetParent(sheep.Transform, keepWorldPosition: false);
            body.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            // dynamic, as a running sheep is, but floating where it was put
            sheep.AddComponent<RigidBody2D>(b => b.GravityScale = 0f);
            var player = sheep.AddComponent<PlayerController>();
            player.m_BodyGO = body;
            player.m_fHalfSheepTextureWidth = 0.7f;
            return player;
        }

        public Sprite? Driver => Anim.gorvin!.Sprite;

        public void Dispose()
        {
            // The handlers come off before the scene is torn down, so an event raised during the
            // teardown reaches neither the log nor the arm.
            EventManager.OnPlayerGrabbed -= _grabbed;
            EventManager.OnGrabberExtended -= _extended;
            EventManager.OnGrabberRetracted -= _retracted;
            Scene.Dispose();
        }
    }

    [Fact]
    public void TheVanArrives_OutOfViewIdle_WithTheArmAtRestLength()
    {
        using var rig = new ArmRig();

        Assert.Equal(PositionState.outOfView, rig.Anim.posState);
        Assert.Equal(MoodState.idle, rig.Anim.moodState);
        Assert.Same(rig.Anim.low_idle, rig.Driver);
        Assert.Equal(RestingArmLength, rig.Arm.Length);
        Assert.Equal(LowArmPosition, rig.Arm.Transform.LocalPosition);
        Assert.Equal(LowArmAngle, rig.Arm.Angle);
        // These are the rig's own GameStats values, which shows that the van takes its arm speeds
        // from the game manager's stats.
        Assert.Equal(4f, rig.Anim.grabberOutSpeed);
        Assert.Equal(5f, rig.Anim.grabberInSpeed);
    }

    /// <summary>
    /// Out of view, the mood is ignored and the picture is low_idle. The high position has no idle
    /// picture of its own and shows high_angry instead. The twelve pairs therefore lead to seven
    /// different pictures.
    /// </summary>
    [Theory]
    [InlineData(PositionState.outOfView, MoodState.idle, "low_idle")]
    [InlineData(PositionState.outOfView, MoodState.angry, "low_idle")]
    [InlineData(PositionState.outOfView, MoodState.happy, "low_idle")]
    [InlineData(PositionState.outOfView, MoodState.shocked, "low_idle")]
    [InlineData(PositionState.low, MoodState.idle, "low_idle")]
    [InlineData(PositionState.low, MoodState.angry, "low_angry")]
    [InlineData(PositionState.low, MoodState.happy, "low_happy")]
    [InlineData(PositionState.low, MoodState.shocked, "low_shocked")]
    [InlineData(PositionState.high, MoodState.idle, "high_angry")]
    [InlineData(PositionState.high, MoodState.angry, "high_angry")]
    [InlineData(PositionState.high, MoodState.happy, "high_happy")]
    [InlineData(PositionState.high, MoodState.shocked, "high_shocked")]
    public void TheDriversPicture_FollowsPositionAndMood(PositionState pos, MoodState mood, string picture)
    {
        using var rig = new ArmRig();
        rig.Anim.SetPosState(pos);
        rig.Anim.SetMoodState(mood);

        Assert.Equal("gorvin_" + picture, rig.Driver!.TextureName);
        // The arm has two placements, not three: out of view shares the low position and angle.
        bool high = pos == PositionState.high;
        Assert.Equal(high ? HighArmPosition : LowArmPosition, rig.Arm.Transform.LocalPosition);
        Assert.Equal(high ? HighArmAngle : LowArmAngle, rig.Arm.Angle);
    }

    /// <summary>
    /// The angle is measured from the positive x axis and takes its sign from y. A direction just
    /// below straight back gives -180 and not 180, and a zero vector gives 0 instead of an
    /// undefined angle.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(1f, -1f, -45f)]
    [InlineData(0f, -2f, -90f)]
    [InlineData(-1f, -0.0001f, -180f)]
    [InlineData(0f, 0f, 0f)]
    public void SignedAngle_IsNegativeBelowThePivot(float x, float y, float degrees)
    {
        Assert.Equal(degrees, SignedAngle(new Vector3(x, y, 0f)), 2);
    }

    [Fact]
    public void AReachAtASheepBelowThePivot_TurnsTheArmDown()
    {
        using var rig = new ArmRig(sheepAt: new Vector3(5f, -3f, 0f));
        rig.Anim.ExtendToPlayer(rig.Sheep, false);

        // The pivot is read after the reach has begun, because ExtendToPlayer raises the van's
        // pose to high and that moves the arm. Read earlier, it would give the low pose's pivot
        // and a different angle.
        var pivot = rig.Arm.Transform.Position;
        var aim = rig.Sheep.Transform.Position + AimOffset;
        // Guards the setup: the negative angle below proves something just when the aim point
        // really lies under the pivot.
        Assert.True(aim.Y < pivot.Y);
        Assert.True(rig.Arm.Angle < 0f);
        Assert.Equal(SignedAngle(aim - pivot), rig.Arm.Angle, 3);
    }

    [Fact]
    public void ReachSpeed_GrowsAsTheDistanceToThePower1Point4()
    {
        // The expected values fit a speed of (distance / 4) to the power 1.4, times the factor. At
        // distance 8 with a factor of 0.2 that is 2^1.4 * 0.2, about 0.528.
        Assert.Equal(MathF.Pow(2f, 1.4f) * 0.2f, ReachSpeed(8f, 0.2f), 5);
        // twice the distance, 2^1.4 times the speed: the reach takes 2^-0.4 as long
        float t4 = 4f / ReachSpeed(4f, 1f), t8 = 8f / ReachSpeed(8f, 1f);
        Assert.Equal(MathF.Pow(2f, -0.4f), t8 / t4, 4);
    }

    [Fact]
    public void AReachMeantToMiss_SnipsAtFullLength_RaisesOnlyExtended_AndRetractsAfterTheUnsuccessfulWait()
    {
        using var rig = new ArmRig();
        rig.Anim.ExtendToPlayer(rig.Sheep, false);

        Assert.Equal(GrabberController.ArmState.extending, rig.Arm.armState);
        Assert.Equal("gorvin_high_angry", rig.Driver!.TextureName);
        // With the head's collider off, a reach meant to miss cannot seize a sheep it passes
        // through.
        Assert.False(rig.Anim.grabberCollider!.Enabled);
        // Measured after ExtendToPlayer, since the distance counts from the pivot of the high
        // pose.
        float reach = (rig.Sheep.Transform.Position + AimOffset - rig.Arm.Transform.Position).Length();

        rig.Scene.StepUntil(() => rig.Events.Contains("extended"), 300, "the arm to reach full length");
        int extendedAt = rig.Scene.Context.Time.FrameCount;
        Assert.True(rig.Arm.Length >= reach);
        Assert.Equal(new[] { "extended" }, rig.Events);
        Assert.Single(rig.Scene.Audio.Of(SnipSound));
        Assert.Empty(rig.Scene.Audio.Of(ElectrocuteSound));
        Assert.Equal("gorvin_high_angry", rig.Driver!.TextureName);

        // it stays out for the unsuccessful wait, then comes in
        rig.Scene.StepSeconds(0.25f);
        Assert.True(rig.Arm.Length >= reach);
        rig.Scene.StepUntil(() => rig.Arm.armState == GrabberController.ArmState.retracting, 30, "the arm to start pulling back");
        // The 0.3 s wait is 18 frames. The upper bound leaves a few frames for the wait to start
        // and for the state to change, yet stays far below the 30 frames of the successful wait.
        Assert.InRange(rig.Scene.Context.Time.FrameCount - extendedAt, 18, 21);

        rig.Scene.StepUntil(() => rig.Events.Contains("retracted"), 300, "the arm to be back");
        Assert.Equal(new[] { "extended", "retracted" }, rig.Events);
        Assert.Equal(0f, rig.Arm.Length);
        Assert.Equal(PositionState.low, rig.Anim.posState);
        // The position goes back to low but the mood of the reach remains, so the driver is low
        // and angry, not idle.
        Assert.Equal("gorvin_low_angry", rig.Driver!.TextureName);
    }

    [Fact]
    public void AReachMeantToSucceed_SeizesTheSheep_AndBringsItBackAfterTheSuccessfulWait()
    {
        using var rig = new ArmRig();
        Assert.False(rig.Anim.IsReaching);
        rig.Anim.ExtendToPlayer(rig.Sheep, true);
        Assert.True(rig.Anim.IsReaching);
        Assert.True(rig.Anim.grabberCollider!.Enabled);
        Assert.Equal("gorvin_high_happy", rig.Driver!.TextureName);

        rig.Scene.StepUntil(() => rig.Events.Contains("grabbed"), 300, "the arm to seize the sheep");
        int grabbedAt = rig.Scene.Context.Time.FrameCount;
        Assert.Equal(new[] { "grabbed", "extended" }, rig.Events);
        Assert.Empty(rig.Scene.Audio.Of(SnipSound));
        Assert.Single(rig.Scene.Audio.Of(ElectrocuteSound));
        Assert.Equal(GrabberController.ArmState.idle, rig.Arm.armState);
        // The collider goes off once the sheep is held, so the head cannot seize again on its way
        // back.
        Assert.False(rig.Anim.grabberCollider.Enabled);

        // the sheep hangs from the head, its body at the claw, and no longer runs
        Assert.Same(rig.Arm.head!.Transform, rig.Sheep.Transform.Parent);
        // 0.7 is the sheep's half width, and -0.6 cancels the body's height of 0.6 above the
        // sheep's origin, which puts the body level with the head.
        Assert.Equal(new Vector3(0.7f, -0.6f, 0f), rig.Sheep.Transform.LocalPosition);
        // A dynamic body would keep moving by physics. Kinematic and with no velocity, the sheep
        // follows its parent, the head.
        Assert.True(rig.Sheep.RigidBody!.IsKinematic);
        Assert.Equal(Vector2.Zero, rig.Sheep.RigidBody.Velocity);
        Assert.False(rig.Sheep.Enabled);

        // 27 frames, just short of the 30 that the 0.5 s successful wait takes.
        rig.Scene.StepSeconds(0.45f);
        Assert.NotEqual(GrabberController.ArmState.retracting, rig.Arm.armState);
        rig.Scene.StepUntil(() => rig.Arm.armState == GrabberController.ArmState.retracting, 10, "the pull back after the successful wait");
        Assert.InRange(rig.Scene.Context.Time.FrameCount - grabbedAt, 30, 32);
        // the buzz fades out as the arm starts back
        Assert.False(rig.Anim.ElectrocuteHandle.IsValid);

        rig.Scene.StepUntil(() => rig.Events.Contains("retracted"), 300, "the arm to be back");
        // Ten more frames give a second retracted event time to show up, so the comparison also
        // proves that the return is reported once.
        rig.Scene.Step(10);
        Assert.Equal(new[] { "grabbed", "extended", "retracted" }, rig.Events);
        Assert.False(rig.Anim.IsReaching);
        Assert.Equal(0f, rig.Arm.Length);
        Assert.Same(rig.Arm.head.Transform, rig.Sheep.Transform.Parent);
        // At length 0 the head is back at the pivot, and the sheep, still its child, has come in
        // with it.
        Assert.Equal(rig.Arm.Transform.Position.X, rig.Arm.head.Transform.Position.X, 4);
        Assert.Equal("gorvin_low_happy", rig.Driver!.TextureName);
    }

    [Fact]
    public void WithTwoPullBacksRunning_TheArmComesInTwiceAsFast_AndReportsOnce()
    {
        // a seized sheep and the extended event each start a wait-then-retract
        using var both = new ArmRig();
        both.Anim.ExtendToPlayer(both.Sheep, true);
        both.Scene.StepUntil(() => both.Arm.armState == GrabberController.ArmState.retracting, 400, "the pull back");
        // Read as the pull back starts, because the length shrinks from here on and the expected
        // time is worked out from it.
        float startLength = both.Arm.Length;
        int twoAt = both.Scene.StepUntil(() => both.Events.Contains("retracted"), 400, "the arm to be back");

        Assert.Single(both.Events, e => e == "retracted");
        // one pull back alone would take length / in-speed
        float alone = startLength / both.Anim.grabberInSpeed;
        // Both pull backs shorten the same arm, so the speeds add up. At an in-speed of 5, a
        // length of 6 would take 1.2 s with one of them and 0.6 s with two. The margin of 0.05 s
        // is three frames.
        Assert.InRange(twoAt * ChaseScene.Frame, alone / 2f - 0.05f, alone / 2f + 0.05f);
    }

    [Fact]
    public void TheSameArm_ReachesAndComesBackAgainAndAgain()
    {
        using var rig = new ArmRig();
        for (int reach = 0; reach < 3; reach++)
        {
            // The middle reach of three succeeds, so the arm has to work both after a miss and
            // after a seize.
            bool meantToSucceed = reach == 1;
            // Cleared for each reach, so that the wait for retracted does not end at once on the
            // entry of the reach before.
            rig.Events.Clear();
            if (meantToSucceed)
            {
                // the seized sheep of an earlier reach is let go again, as the pen would
                rig.Sheep.Transform.SetParent(null, keepWorldPosition: false);
                rig.Sheep.Transform.Position = new Vector3(rig.Arm.Transform.Position.X + 5f, 0f, 0f);
            }
            rig.Anim.ExtendToPlayer(rig.Sheep, meantToSucceed);
            rig.Scene.StepUntil(() => rig.Events.Contains("retracted"), 600, "the arm to be back after reach " + reach);
            rig.Scene.Step(5);

            Assert.Equal(meantToSucceed ? new[] { "grabbed", "extended", "retracted" } : new[] { "extended", "retracted" }, rig.Events);
            Assert.Equal(0f, rig.Arm.Length);
            Assert.False(rig.Anim.IsReaching);
            Assert.Equal(PositionState.low, rig.Anim.posState);
        }
    }

    [Fact]
    public void AfterAFullRetraction_TheLengthIsExactlyZero_EvenWhenTheLastStepOvershoots()
    {
        using var rig = new ArmRig();
        // At an in-speed of 5, one frame takes off about 0.083, far more than the 0.01 left.
        // Unclamped, the length would end near -0.073 and turn the pole and the head to the wrong
        // side of the pivot.
        rig.Arm.Length = 0.01f;
        rig.Anim.RetractArm();

        rig.Scene.Step(3);

        Assert.Equal(0f, rig.Arm.Length);
        Assert.Equal(0f, rig.Arm.pole!.Transform.LocalScale.X);
        Assert.Equal(0f, rig.Arm.head!.Transform.LocalPosition.X);
        Assert.Equal(new[] { "retracted" }, rig.Events);
    }

    [Fact]
    public void ArmLength_StretchesThePoleAndMovesTheHead()
    {
        using var rig = new ArmRig();
        // Bounds are aligned to the world axes. With the arm level, their left and right edges are
        // the ends of the pole; at a slant they would not be.
        rig.Arm.Angle = 0f;
        rig.Arm.Length = 3f;

        // The pole is stretched by scale, so a length in world units has to go through the
        // converter, while the head is simply moved to that length.
        Assert.Equal(rig.Arm._scaleToWorldConverter * 3f, rig.Arm.pole!.Transform.LocalScale.X, 5);
        Assert.Equal(3f, rig.Arm.head!.Transform.LocalPosition.X);
        Assert.Equal(3f, rig.Arm.m_Effects!.m_Size.X);
        // the pole picture reaches from the pivot to the head
        var poleArt = rig.Arm.pole.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(rig.Arm.Transform.Position.X, poleArt.Bounds.Min.X, 2);
        Assert.Equal(rig.Arm.head.Transform.Position.X, poleArt.Bounds.Max.X, 2);
    }

    [Fact]
    public void ASeizedSheepDuringAnExtension_StopsItWithoutTheExtendedEvent()
    {
        using var rig = new ArmRig();
        rig.Anim.ExtendToPlayer(rig.Sheep, true);
        rig.Scene.Step(3);

        // the head touched the sheep before full length
        EventManager.SentPlayerGrabbedEvent();
        float length = rig.Arm.Length;
        // 20 frames are about 0.33 s, still within the 0.5 s successful wait. An unchanged length
        // therefore means that the extension has stopped, with no pull back begun that could hide
        // it.
        rig.Scene.Step(20);

        Assert.Equal(new[] { "grabbed" }, rig.Events);
        Assert.Equal(length, rig.Arm.Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHeadTouchingASheepsBody_SeizesIt_OnlyInAReachMeantToSucceed(bool meantToSucceed)
    {
        using var rig = new ArmRig();
        rig.Scene.Floor();
        // the hit sheep's body sits where the arm aims, so the head meets it just before full length
        var body = rig.Sheep.m_BodyGO!;
        // The head takes a body by its tag, and the layer is the one for hit sheep. Both are set
        // so that this box counts as a sheep to seize.
        body.Tag = GrabberHeadController.PlayerBodyTag;
        body.Layer = LayerMask.NameToLayer("DeadPlayer");
        // The box is 0.8 wide and its middle is 0.6 before the aim point, so it covers from 1.0 to
        // 0.2 short of it. The head must meet it before the arm is fully out.
        body.Transform.LocalPosition = AimOffset - new Vector3(0.6f, 0f, 0f);
        body.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.8f, 0.8f));
        rig.Scene.Step();

        rig.Anim.ExtendToPlayer(rig.Sheep, meantToSucceed);
        rig.Scene.StepUntil(() => rig.Events.Count > 0, 300, "the reach to end");
        // A few more frames let a late extended event show itself, which must not follow a seize
        // by touch.
        rig.Scene.Step(5);

        if (meantToSucceed)
        {
            Assert.Equal(new[] { "grabbed" }, rig.Events);
            float reach = (rig.Sheep.Transform.Position + AimOffset - rig.Arm.Transform.Position).Length();
            Assert.True(rig.Arm.Length < reach, "the reach should stop at the touch");
            Assert.Single(rig.Scene.Audio.Of(ElectrocuteSound));
        }
        else
        {
            // The same box lies in the way, but with the collider off the arm passes through it
            // and ends its reach with a snip.
            Assert.Equal(new[] { "extended" }, rig.Events);
            Assert.Single(rig.Scene.Audio.Of(SnipSound));
        }
    }

    [Fact]
    public void AReachForAHitSheepStandingOnTheRoad_SeizesItAsTheHeadComesOverIt_BeforeFullLength()
    {
        // The sheep is not handed to the arm here. Once seized it would hang from the head, and
        // comparing its position with the head's below would say nothing.
        using var rig = new ArmRig(seizeOnGrab: false);
        rig.Scene.Floor();
        // a real sheep, hit and left standing in the road: all of it on the hit sheep's layer
        var sheep = SheepTemplates.Dolly.Instantiate().GetComponent<PlayerController>()!;
        int dead = LayerMask.NameToLayer("DeadPlayer");
        sheep.SceneObject.Layer = dead;
        sheep.m_BodyGO!.Layer = dead;
        sheep.Transform.Position = new Vector3(7f, 0f, 0f);
        // Half a second for the sheep to settle on the floor. The check after it makes sure the
        // reach is aimed at a standing sheep and not a falling one.
        rig.Scene.Step(30);
        Assert.InRange(sheep.Transform.Position.Y, -0.05f, 0.05f);

        rig.Anim.ExtendToPlayer(sheep, true);
        float reach = (sheep.Transform.Position + AimOffset - rig.Arm.Transform.Position).Length();
        rig.Scene.StepUntil(() => rig.Events.Count > 0, 300, "the head to reach the sheep");

        Assert.Equal("grabbed", rig.Events[0]);
        // A seize at full length would also log grabbed first, so the shorter length is what
        // proves that the touch did it.
        Assert.True(rig.Arm.Length < reach - 0.2f, $"the head should meet the sheep's back on its way, not at full length ({rig.Arm.Length} of {reach})");
        Assert.True(rig.Arm.head!.Transform.Position.X < sheep.Transform.Position.X + 0.5f, "the head should meet the sheep as it comes over it");
    }

    [Fact]
    public void TheHeadPassesOverSheepThatWereNotHit()
    {
        using var rig = new ArmRig(seizeOnGrab: false);
        rig.Scene.Floor();
        // a sheep on the road between the van and the one reached for, not hit: its body is not on the hit sheep's layer
        var runner = SheepTemplates.Dolly.Instantiate().GetComponent<PlayerController>()!;
        runner.Transform.Position = new Vector3(4f, 0f, 0f);
        rig.Scene.Step(30);

        rig.Anim.ExtendToPlayer(rig.Sheep, true);
        rig.Scene.StepUntil(() => rig.Events.Count > 0, 300, "the reach to end");

        float reach = (rig.Sheep.Transform.Position + AimOffset - rig.Arm.Transform.Position).Length();
        Assert.Equal("grabbed", rig.Events[0]);
        Assert.True(rig.Arm.Length >= reach, "only the full length should seize the stand-in sheep");
    }

    [Fact]
    public void WhilePaused_TheWheelsStandStill()
    {
        using var rig = new ArmRig();
        var wheel = rig.Anim.wheel_front!;
        rig.Scene.Step(5);
        float turning = wheel.LocalRotation;
        // Makes sure the wheel was turning in the first place; otherwise standing still during the
        // pause would prove nothing.
        Assert.NotEqual(0f, turning);

        EventManager.PauseGame();
        rig.Scene.Step(5);
        Assert.Equal(turning, wheel.LocalRotation);

        EventManager.ResumeGame();
        rig.Scene.Step(5);
        // The rotation falls as the van rolls to the right, so less than before means it is
        // turning again in the same direction.
        Assert.True(wheel.LocalRotation < turning);
    }
}
