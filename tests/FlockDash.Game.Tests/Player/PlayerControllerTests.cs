/*
 * Exercises PlayerController as lead, as follower and as a sheep that was hit. Most tests build a
 * FlockRun and call StartRun, so that the lead stands on a flat road, then call the controller's
 * moves directly or step frames, and read back InputData, the animator and the colliders. The lead
 * acts on DoTapJump, DoHighJump and DoDuck, while followers take pose and height from samples
 * passed to UpdateInputData. Game.Player changes once the lead is hit, so tests keep their own
 * reference to the sheep they began with.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Player;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;
using FlockDash.Game.TouchInput;

namespace FlockDash.Game.Tests.Player;

public class PlayerControllerTests
{
    [Fact]
    public void JumpImpulse_ComesFromGravityAndGravityScale()
    {
        using var engine = new TestEngine();
        // Gravity is static state, so the test sets it rather than rely on whatever value is
        // there.
        Physics2D.Gravity = new Vector2(0f, -9.81f);
        var sheep = new SceneObject("Sheep");
        sheep.AddComponent<RigidBody2D>().GravityScale = 2f;
        var player = sheep.AddComponent<PlayerController>();
        player.MaxTapJumpHeight = 1f;
        player.MaxHighJumpHeight = 2.5f;

        engine.Step();

        // Take-off speed for a height h is sqrt(2 × g × scale × h). With g = 9.81 and scale 2, a
        // height of 1 gives sqrt(39.24) = 6.264 and a height of 2.5 gives sqrt(98.1), about 9.905.
        // The forces are read after one engine step, once the height and gravity scale set above
        // are in place.
        Assert.Equal(MathF.Sqrt(39.24f), player.m_fTapJumpForce, 4);
        Assert.Equal(6.264f, player.m_fTapJumpForce, 3);
        Assert.Equal(MathF.Sqrt(98.1f), player.m_fHighJumpForce, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeadsJump_PeaksAtItsTunedHeight(bool bHigh)
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;
        float standing = lead.Transform.Position.Y;

        Assert.True(bHigh ? lead.DoHighJump() : lead.DoTapJump());
        float top = standing;
        // Keeps the highest point over two seconds, since the frame of the peak differs between
        // the two jumps.
        for (int i = 0; i < 120; i++) { run.Step(); top = Math.Max(top, lead.Transform.Position.Y); }

        // the physics steps at 1/60 s, which peaks a little below the exact parabola
        float height = bHigh ? lead.MaxHighJumpHeight : lead.MaxTapJumpHeight;
        Assert.InRange(top - standing, height - 0.15f, height + 0.02f);
    }

    [Fact]
    public void TapJump_IsRefusedDuringTheFall_AndAcceptedRightAfterLanding()
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;
        Assert.True(lead.DoTapJump());
        Assert.False(lead.DoTapJump()); // rising

        // Waiting on the flag rather than a number of frames keeps the test valid when the jump
        // height is retuned. The same flag turning false marks the landing further down.
        run.Harness.StepUntil(() => lead.InputData.IsFalling, 120, "the top of the jump");
        Assert.False(lead.DoTapJump());
        Assert.False(lead.DoDuck());

        run.Harness.StepUntil(() => !lead.InputData.IsFalling, 120, "the landing");
        Assert.True(lead.DoTapJump());
        // One landing, one sound: settling onto the road in StartRun must not count as a landing.
        Assert.Equal(1, run.Harness.Audio.CountStarted("SFX_SheepLand"));
    }

    [Fact]
    public void JumpWhileDucking_EndsTheDuckFirst()
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;
        Assert.True(lead.DoDuck());
        // Exactly one of the two colliders is on at a time: the duck collider replaces the
        // standing box, and ending the duck swaps them back. Leaving both on or both off would
        // change what the lead can hit.
        Assert.False(lead.m_BoxCollider2D!.Enabled);
        Assert.True(lead.m_DuckCollider2D!.Enabled);

        Assert.True(lead.DoTapJump());

        Assert.False(lead.InputData.IsDucking);
        Assert.False(run.Game.m_Duck!.IsActive);
        Assert.True(lead.m_BoxCollider2D.Enabled);
        Assert.False(lead.m_DuckCollider2D.Enabled);
        Assert.True(lead.InputData.IsJumping);
    }

    [Fact]
    public void OffALedge_DuckIsAcceptedButJumpIsNot()
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;
        // Set by hand with no frame stepped afterwards, so the ground check has no chance to turn
        // it back on before the moves are tried.
        lead.InputData.IsGrounded = false; // running off the end of a block: in the air, not jumping

        Assert.False(lead.DoTapJump());
        Assert.True(lead.DoDuck());
        Assert.False(lead.DoDuck()); // already ducking
    }

    [Fact]
    public void Duck_EndsAfterItsTime_AndStandsTheLeadBackUp()
    {
        // 0.5 s is 30 frames, so frame 27 is still inside the duck and frame 33 is past it.
        using var run = new FlockRun(s => s.m_DuckDuration = 0.5f);
        run.StartRun();
        var lead = run.Lead;
        Assert.True(lead.DoDuck());

        run.Step(27); // 0.45 s
        Assert.True(lead.InputData.IsDucking);

        run.Step(6); // 0.55 s
        Assert.False(lead.InputData.IsDucking);
        Assert.True(lead.m_BoxCollider2D!.Enabled);
        Assert.False(lead.m_DuckCollider2D!.Enabled);
        Assert.False(lead.m_Animator!.GetBool("IsDucking"));
    }

    [Fact]
    public void LeadsOwnDuck_RollsSilentlyAndKeepsItsPatter_WhileFollowersReplayItWithARoll()
    {
        using var run = new FlockRun();
        run.StartRun();
        run.Step(120); // the followers spread out behind the lead
        var lead = run.Lead;
        Assert.True(lead.RunSound.IsPlaying);

        Assert.True(lead.DoDuck());
        run.Step();
        // The lead's own duck makes no roll sound, so the count starts from zero and what is
        // counted later comes from the followers alone.
        Assert.Equal(0, run.Harness.Audio.CountStarted("SFX_SheepRoll"));
        Assert.True(lead.RunSound.IsPlaying);

        // the lamb runs furthest back: once it has rolled, every follower has
        run.Harness.StepUntil(() => run.Game.Nubbet!.InputData.IsDucking, 240, "the lamb to reach the duck");
        // FlockSize doesn't include the lamb, hence the extra one. An exact count also catches a
        // follower that rolls twice for one duck.
        Assert.Equal(run.Game.FlockSize + 1, run.Harness.Audio.CountStarted("SFX_SheepRoll"));
    }

    [Fact]
    public void Followers_JumpAtTheSamePlaceOnTheRoadAsTheLead()
    {
        using var run = new FlockRun();
        run.StartRun();
        run.Step(180);
        var lead = run.Lead;
        var sheep = new List<PlayerController>();
        // GetFlockMember covers the followers from 0 to FlockSize - 1. The lamb is held separately
        // as Nubbet and has to be added.
        for (int i = 0; i < run.Game.FlockSize; i++) sheep.Add(run.Game.GetFlockMember(i)!);
        sheep.Add(run.Game.Nubbet!);

        run.Harness.Tap(run.Harness.ScreenCentre);
        Assert.True(lead.InputData.IsJumping);
        float leadX = lead.Transform.Position.X; // it took off in the tap's last frame
        // Null means that sheep hasn't jumped yet. Only the first position is kept, so later
        // frames of the same jump don't overwrite the take-off point.
        var jumpedAt = new float?[sheep.Count];
        for (int frame = 0; frame < 300 && jumpedAt.Any(x => x == null); frame++)
        {
            run.Step();
            for (int i = 0; i < sheep.Count; i++)
                if (jumpedAt[i] == null && sheep[i].InputData.IsJumping) jumpedAt[i] = sheep[i].Transform.Position.X;
        }

        for (int i = 0; i < sheep.Count; i++)
        {
            Assert.True(jumpedAt[i] != null, $"{sheep[i].Name} never jumped");
            // The track has one sample a frame, a frame's run (about 0.12) apart. The jump shows
            // from the lead's first sample in the air, a frame's run past its take-off, and a
            // follower takes the sample at or behind where it stood before its own step: it takes
            // off one to three frames' run after the lead, never before.
            Assert.InRange(jumpedAt[i]!.Value, leadX + 0.1f, leadX + 0.4f);
        }
        // The tap must also end in a normal landing. IsGrounded is checked together with IsFalling
        // so that the wait ends only when the lead is fully down.
        run.Harness.StepUntil(() => lead.InputData.IsGrounded && !lead.InputData.IsFalling, 120, "the lead to land");
    }

    [Fact]
    public void HazardUnderTheLead_IsItsHit_AndTheNextSheepTakesTheLead()
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;
        // a strip of spikes flush with the road just ahead
        var spikes = new SceneObject("Spikes") { Layer = LayerMask.NameToLayer("Obstacle"), Tag = "Hazard" };
        // A centre at -0.05 with a height of 0.1 puts the top at 0, level with the road, so the
        // lead runs over the strip instead of bumping into its side.
        spikes.Transform.Position = new Vector3(lead.Transform.Position.X + 3f, -0.05f, 0f);
        spikes.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.1f);
        int lives = run.Game.GetNumLivesLeft();

        run.Harness.StepUntil(() => lead.IsHit, 120, "the lead to run onto the spikes");

        Assert.NotSame(lead, run.Game.Player);
        Assert.Equal(lives - 1, run.Game.GetNumLivesLeft());
        // The strip reaches 0.5 to each side of its centre. The wider limits allow for the sheep's
        // own width and for the distance covered in a frame.
        Assert.InRange(lead.Transform.Position.X, spikes.Transform.Position.X - 0.9f, spikes.Transform.Position.X + 0.6f);
    }

    /// <summary>A narrow strip of spikes flush with the road two units ahead; waits for the lead to be hit there.</summary>
    private static PlayerController RunOntoSpikes(FlockRun run)
    {
        // Read before the hit: afterwards run.Lead is the next sheep, and the caller needs the one
        // that was hit.
        var lead = run.Lead;
        var spikes = new SceneObject("Spikes") { Layer = LayerMask.NameToLayer("Obstacle"), Tag = "Hazard" };
        spikes.Transform.Position = new Vector3(lead.Transform.Position.X + 2f, -0.05f, 0f);
        spikes.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.1f);
        run.Harness.StepUntil(() => lead.IsHit, 120, "the lead to run onto the spikes");
        return lead;
    }

    [Fact]
    public void HitSheep_StopsWhereItWasHit_AndWaitsThereForTheArm()
    {
        using var run = new FlockRun();
        run.StartRun();
        run.Step(300); // the van has fallen back to its place at the left of the view
        var hit = RunOntoSpikes(run);
        float hitX = hit.Transform.Position.X;
        // Checked before any further step: the hit itself has to take away the forward speed.
        Assert.Equal(0f, hit.RigidBody!.Velocity.X);

        int waited = 0;
        // Ends when the arm takes the sheep or after two seconds. While it waits, it may drift no
        // more than 0.02.
        while (hit.IsHit && waited < 120)
        {
            run.Step();
            waited++;
            if (!hit.IsHit) break; // the arm has it: from here it goes where the arm goes
            Assert.InRange(hit.Transform.Position.X, hitX - 0.02f, hitX + 0.02f);
        }
        // Guards against an empty pass: if the arm came at once, the loop would have compared
        // hardly any positions.
        Assert.True(waited > 2, $"the arm took the sheep after {waited} frames, too soon to see it wait");
    }

    [Fact]
    public void HitSheep_TakesItsBodyToItsNewLayer_AndNoLongerBlocksTheSheepBehindIt()
    {
        using var run = new FlockRun();
        run.StartRun();
        run.Step(120);
        var hit = RunOntoSpikes(run);
        // Read after the hit, so this is the sheep that has just taken the lead.
        var next = run.Lead;

        run.Step(2);
        Assert.Equal(LayerMask.NameToLayer("DeadPlayer"), hit.m_BodyGO!.Layer);
        Assert.Equal(LayerMask.NameToLayer("NPC"), next.m_BodyGO!.Layer);

        float hitX = hit.Transform.Position.X;
        // At about 0.12 a frame, 60 frames are ample to pass the hit sheep, so running into its
        // body would show as a timeout.
        run.Harness.StepUntil(() => next.Transform.Position.X > hitX + 1f, 60, "the new lead to run past the hit sheep");
    }

    [Fact]
    public void LeadOverAGap_IsNotGrounded()
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;
        Assert.True(lead.InputData.IsGrounded);

        // Lifts the body three units clear of the road, which stands in for a gap below it. The
        // step that follows lets the ground check see the change.
        lead.RigidBody!.Position = lead.Transform.Position2 + new Vector2(0f, 3f);
        run.Step();

        Assert.False(lead.InputData.IsGrounded);
        Assert.False(lead.DoTapJump());
    }

    [Fact]
    public void Followers_SettleAtTheirGapTimesTheLeadsSpeedBehindIt()
    {
        using var run = new FlockRun();
        run.StartRun();
        // Ten seconds, so that the followers have closed in on their final distances before they
        // are measured.
        run.Step(600);
        var stats = run.Game.GameStats;
        float leadX = run.Lead.Transform.Position.X;
        float speed = run.Lead.Speed * run.Game.GetGameSpeed();
        // the distance settles before each follower's step; by the end of the frame the step of
        // this frame has closed it by one frame's run
        float step = speed * GameHarness.Frame;

        for (int n = 0; n < run.Game.FlockSize; n++)
        {
            var follower = run.Game.GetFlockMember(n)!;
            // The gap is a time, so the distance is gap × (1 + variance) × speed, less one frame's
            // run. For example, a gap of 0.5 s with no variance at 7.2 units a second gives 3.6 -
            // 0.12 = 3.48.
            float expected = stats.m_GapBetweenSheep[n] * (1f + follower.TargetChaseVariance) * speed - step;
            Assert.InRange(leadX - follower.Transform.Position.X, expected - 0.05f, expected + 0.05f);
        }
        var lamb = run.Game.Nubbet!;
        float lambGap = stats.m_NubbetGapBetweenSheep * (1f + lamb.TargetChaseVariance) * speed - step;
        Assert.InRange(leadX - lamb.Transform.Position.X, lambGap - 0.05f, lambGap + 0.05f);
    }

    [Fact]
    public void ReplayedSample_StartsOnlyTheFirstRisingPose_AndTakesTheSamplesHeight()
    {
        using var run = new FlockRun();
        run.StartRun();
        var follower = run.Game.GetFlockMember(0)!;
        float x = follower.Transform.LocalPosition.X;
        // Both flags are set on purpose, to see which pose wins, and X is 5 units off, to see that
        // only the height is taken.
        var sample = new InputData { Position = new Vector3(x + 5f, 1.25f, 0f), IsJumping = true, IsFalling = true };

        follower.UpdateInputData(sample);

        var animator = follower.m_Animator!;
        Assert.True(animator.GetBool("IsJumping"));
        Assert.False(animator.GetBool("IsFalling"));
        Assert.Equal(1.25f, follower.Transform.LocalPosition.Y);
        Assert.Equal(x, follower.Transform.LocalPosition.X);
        // The sample's flags are still stored in full, although the falling pose wasn't started.
        Assert.True(follower.InputData.IsFalling);
    }

    [Theory]
    [InlineData(true)]  // the lead landed and jumped straight off again between two of the follower's samples
    [InlineData(false)] // the lead jumped out of its duck
    public void FollowerWhoseSampleIsRisingAgain_ShowsTheJump_NotTheRunPose(bool bWasFalling)
    {
        using var run = new FlockRun();
        run.StartRun();
        var follower = run.Game.GetFlockMember(0)!;
        var animator = follower.m_Animator!;
        var at = follower.Transform.LocalPosition;
        // The first sample puts the follower in the pose it has to leave: falling one unit up, or
        // ducking on the ground. The check after it makes sure that this pose really was set.
        follower.UpdateInputData(new InputData { Position = at + new Vector3(0f, bWasFalling ? 1f : 0f, 0f), IsFalling = bWasFalling, IsDucking = !bWasFalling, IsGrounded = !bWasFalling });
        Assert.True(animator.GetBool(bWasFalling ? "IsFalling" : "IsDucking"));

        follower.UpdateInputData(new InputData { Position = at + new Vector3(0f, 0.2f, 0f), IsJumping = true });

        Assert.True(animator.GetBool("IsJumping"));
        // The flags of the earlier pose must all be cleared, not just the jump flag added, so that
        // nothing left over competes with the jump. The animator state is read only after a step
        // has let it change.
        Assert.False(animator.GetBool("IsGrounded"));
        Assert.False(animator.GetBool("IsFalling"));
        Assert.False(animator.GetBool("IsDucking"));
        run.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
    }

    [Fact]
    public void BoostRunningOutInTheAir_KeepsTheJumpPose_UntilTheLanding()
    {
        // A boost of 0.2 s is 12 frames. With the jump made one frame in, about 11 remain, so the
        // boost ends while the lead is still rising.
        using var run = new FlockRun(s => { s.m_BoostDuration = 0.2f; s.m_KillPCGBoostRemainingDuration = 0.1f; });
        run.StartRun();
        var lead = run.Lead;
        var animator = lead.m_Animator!;
        run.FillBoostMeter();
        Assert.True(run.Game.StartBoost());
        run.Step();
        Assert.True(lead.DoTapJump());

        run.Harness.StepUntil(() => !run.Game.Boost!.IsRunning, 30, "the boost to run out");
        // Confirms the setup rather than the behaviour: with a longer boost or a lower jump, the
        // pose checks below would no longer test a boost that ends in mid-air.
        Assert.True(lead.InputData.IsJumping, "the boost ran out while the lead was rising");
        run.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // The sprint flag goes off as soon as the boost ends, yet the jump state stays. The run
        // loop may return only after the landing.
        Assert.False(animator.GetBool("IsSprinting"));

        run.Harness.StepUntil(() => lead.InputData.IsGrounded && !lead.InputData.IsFalling && !lead.InputData.IsJumping, 120, "the lead to land");
        run.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("RunLoop"));
    }

    [Fact]
    public void FollowerReplayingTheSameJump_StartsItsJumpPoseOnlyOnTheRisingFrame()
    {
        using var run = new FlockRun();
        run.StartRun();
        var follower = run.Game.GetFlockMember(0)!;
        var animator = follower.m_Animator!;
        var sample = new InputData { Position = follower.Transform.LocalPosition, IsJumping = true };

        follower.UpdateInputData(sample);
        Assert.True(animator.GetBool("IsJumping"));
        animator.SetBool("IsJumping", false); // so that a second start would show

        // The stored input is already jumping, so the same sample holds no change from not jumping
        // to jumping and the flag stays as the test left it.
        follower.UpdateInputData(sample);
        Assert.False(animator.GetBool("IsJumping"));
    }

    [Fact]
    public void LeadsSample_IsIgnoredByTheLead()
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;
        float y = lead.Transform.LocalPosition.Y;

        // A height of 4 and a jump would both be plain to see if the lead took the sample. It
        // drives itself, so neither may get through.
        lead.UpdateInputData(new InputData { Position = new Vector3(0f, 4f, 0f), IsJumping = true });

        Assert.Equal(y, lead.Transform.LocalPosition.Y);
        Assert.False(lead.InputData.IsJumping);
    }

    [Fact]
    public void SheepRestartedTogether_RunOutOfStep()
    {
        using var run = new FlockRun();
        run.StartRun();
        var a = run.Game.GetFlockMember(0)!.m_Animator!.GetCurrentAnimatorStateInfo(0);
        var b = run.Game.GetFlockMember(1)!.m_Animator!.GetCurrentAnimatorStateInfo(0);

        Assert.True(a.IsName("RunLoop") && b.IsName("RunLoop"));
        // Both are in the same run loop, so only the phase can tell them apart. Equal phases would
        // make the flock move in lockstep.
        Assert.NotEqual(a.NormalizedTime, b.NormalizedTime);
    }

    [Fact]
    public void Pause_FreezesEverySheepAndItsAnimation_AndResumeRestoresThem()
    {
        using var run = new FlockRun();
        run.StartRun();
        run.Step(30);
        var lead = run.Lead;
        var follower = run.Game.GetFlockMember(0)!;
        // Kept so that the resume can be checked against the lead's own speed rather than a fixed
        // 1.
        float speed = lead.m_Animator!.Speed;

        EventManager.PauseGame();
        // One frame passes before the snapshot, so the pause has taken hold and the 60 frames
        // after it can be compared exactly.
        run.Step();
        var leadAt = lead.Transform.Position;
        var followerAt = follower.Transform.Position;
        float phase = lead.m_Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        run.Step(60);

        Assert.Equal(leadAt, lead.Transform.Position);
        Assert.Equal(followerAt, follower.Transform.Position);
        Assert.Equal(0f, lead.m_Animator.Speed);
        Assert.Equal(phase, lead.m_Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.False(lead.m_GroundCollisionController!.IsEnabled);

        EventManager.ResumeGame();
        run.Step(30);

        Assert.Equal(speed, lead.m_Animator.Speed);
        // Half a second at about 0.12 a frame is over 3 units, so 1 unit shows that the sheep is
        // running again without depending on the exact speed.
        Assert.True(lead.Transform.Position.X > leadAt.X + 1f);
        Assert.True(follower.Transform.Position.X > followerAt.X + 1f);
        Assert.True(lead.m_GroundCollisionController.IsEnabled);
        // a follower's probe stays off: hazards under a follower are not the lead's hits
        Assert.False(follower.m_GroundCollisionController!.IsEnabled);
    }

    [Fact]
    public void PauseOnTopOfAPause_StillBringsTheLeadsFeetBackOnResume()
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;

        lead.OnGamePaused();
        // The second pause finds the ground probe already off. If it recorded that as the state to
        // restore, the lead would come back without its ground check.
        lead.OnGamePaused();
        lead.OnGameResumed();

        Assert.True(lead.m_GroundCollisionController!.IsEnabled);
        // Pauses don't stack: a single resume ends both.
        Assert.False(lead.IsGamePaused);
    }

    [Fact]
    public void HitCaptureAndRelease_SetThePosesAndTheSheepsVisibility()
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;
        var animator = lead.m_Animator!;
        Assert.True(lead.RunSound.IsPlaying);

        // Walks one sheep through hit, electrocution, capture and release, each called directly,
        // so the order is the test's own and no spikes or arm are needed.
        lead.OnHitObstruction();
        Assert.True(lead.IsHit);
        Assert.False(lead.RunSound.IsPlaying);
        // The hit pose shares its animator flags with the duck: ducking on and grounded off
        // together, and the state after the next step is Hit.
        Assert.True(animator.GetBool("IsDucking"));
        Assert.False(animator.GetBool("IsGrounded"));
        run.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));

        lead.SetIsElectricuted(true);
        run.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Electrocuted"));

        lead.OnCaptured();
        Assert.False(lead.SceneObject.ActiveSelf);
        Assert.False(lead.SpriteRenderer!.Enabled);
        // Capture has to clear the flag that the hit set, or the sheep would return from its
        // release still marked as ducking.
        Assert.False(animator.GetBool("IsDucking"));

        lead.OnReleased();
        Assert.True(lead.SceneObject.ActiveSelf);
        Assert.True(lead.SpriteRenderer.Enabled);
        // Read with no step in between: the release must put the animator into the run loop at
        // once.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("RunLoop"));
    }

    [Fact]
    public void MiniGameSign_ShowsTheAskedSignAboveTheSheepWithItsSound()
    {
        using var run = new FlockRun();
        run.StartRun();
        var lead = run.Lead;
        var sign = lead.m_MiniGameSignSpriteRenderer!;
        Assert.False(sign.Enabled);

        // The sign is chosen before it is shown, so that the right picture is there from the first
        // frame.
        lead.SetMiniGameSign(FlockDash.Game.MiniGame.MiniGame.ESignpostType.Down);
        lead.ShowMiniGameSign(true);
        Assert.True(sign.Enabled);
        Assert.Same(lead.m_GorvinGrabDownSign, sign.Sprite);
        Assert.Equal(1, run.Harness.Audio.CountStarted("SFX_DangerSign"));

        // Changing the sign while it is visible swaps the picture at once. Neither this nor hiding
        // it plays the sound again, so the count stays at 1.
        lead.SetMiniGameSign(FlockDash.Game.MiniGame.MiniGame.ESignpostType.Up);
        Assert.Same(lead.m_GorvinGrabUpSign, sign.Sprite);
        lead.ShowMiniGameSign(false);
        Assert.False(sign.Enabled);
        Assert.Equal(1, run.Harness.Audio.CountStarted("SFX_DangerSign"));
    }
}
