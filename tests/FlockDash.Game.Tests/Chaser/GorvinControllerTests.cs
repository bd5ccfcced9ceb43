/*
 * Checks how the van chases the flock: choosing a speed, holding its slot at the left edge of the
 * view, its engine sounds, its front collider and its part in the mini game. The formula tests use
 * Bare, a controller without a scene, and pass plain numbers to NextDesiredSpeed or
 * PropulsionForce. Most others put the van template into a ChaseScene through Van and drive it
 * with OnGameStarted, OnGameOver, EnterMiniGame and ExitMiniGame, stepping frames in between. The
 * van starts parked, and its speed and target are followed from OnGameStarted on. One test
 * compares the shipped tuning files with each other.
 */
using FlockDash.Game.Camera;
using FlockDash.Game.Chaser;
using FlockDash.Game.Player;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;
using FlockDash.Game.Core;

namespace FlockDash.Game.Tests.Chaser;

public class GorvinControllerTests
{
    /// <summary>
    /// The frame stepped here gives the van its first update, so its slot measurements are there
    /// before a test reads them.
    /// </summary>
    private static GorvinController Van(ChaseScene scene)
    {
        var van = VanTemplate.Gorvin.Instantiate().GetComponent<GorvinController>()!;
        scene.Step();
        return van;
    }

    /// <summary>A controller with the default speeds and a slot window of ±1 around the slot.</summary>
    private static GorvinController Bare()
    {
        // Made without a scene object, so it suits just the methods that work from their arguments
        // and plain fields.
        var g = new GorvinController();
        g.m_fChasingRevealThresholdX = 1f;
        return g;
    }

    /// <summary>
    /// With steps of 0.1 s, braking takes off 2 and speeding up adds 5. So 8.1 would fall to 6.1
    /// and is held at 8, 5 would fall to 3 and is raised to 8, and 19.9 would reach 24.9 and is cut
    /// to 20. The clamp comes last, after the step.
    /// </summary>
    [Theory]
    [InlineData(8.1f, 100f, 0f, 0f, 8f)]     // far ahead of its slot with the lead standing: creeps on at the minimum
    [InlineData(5f, 100f, 0f, 10f, 8f)]      // below the minimum: raised to it
    [InlineData(19.9f, -100f, 0f, 10f, 20f)] // far behind: gains up to the maximum and no further
    [InlineData(25f, 0f, 0f, 30f, 20f)]      // in the slot behind a faster lead: still the maximum
    public void TheDesiredSpeed_IsClampedToTheMinimumAndMaximum(float speed, float vanX, float slotX, float lead, float expected)
    {
        var g = Bare();
        Assert.Equal(expected, g.NextDesiredSpeed(speed, vanX, slotX, lead, 0.1f), 4);
    }

    /// <summary>
    /// The van is at 0.5, inside the window of 1 around the slot. The second row gives 9 + 7.5 =
    /// 16.5, past the lead's 15: a step is not cut off at the lead's speed, so the van may
    /// overshoot and brake in the next one.
    /// </summary>
    [Theory]
    [InlineData(12f, 10f, 12f - 20f * 0.1f)]         // faster than the lead: brakes
    [InlineData(9f, 15f, 9f + 50f * 0.1f * 1.5f)]    // slower: gains half again as fast as outside the slot
    [InlineData(10f, 10f, 10f)]                      // equal: keeps it
    public void InTheSlot_ItMatchesTheLeadsSpeed(float speed, float lead, float expected)
    {
        var g = Bare();
        Assert.Equal(expected, g.NextDesiredSpeed(speed, 0.5f, 0f, lead, 0.1f), 4);
    }

    /// <summary>
    /// The van already moves at the lead's speed of 10, which inside the slot would leave it
    /// unchanged. The results, 15 and 8, therefore come from its place 3 units outside.
    /// </summary>
    [Theory]
    [InlineData(-3f, 10f + 50f * 0.1f)]  // behind the slot: speeds up
    [InlineData(3f, 10f - 20f * 0.1f)]   // ahead of it: slows down
    public void OutsideTheSlot_ItClosesOnIt(float vanX, float expected)
    {
        var g = Bare();
        Assert.Equal(expected, g.NextDesiredSpeed(10f, vanX, 0f, 10f, 0.1f), 4);
    }

    [Fact]
    public void WithTheLeadStandingStillInTheSlot_TheDesiredSpeedDropsToTheMinimumNotZero()
    {
        var g = Bare();
        float speed = 14f;
        // Each step brakes by 20 / 60, about 0.33, so 14 comes down to 8 in about 18 steps. The
        // remaining hundred or so show that it stays there.
        for (int i = 0; i < 120; i++) speed = g.NextDesiredSpeed(speed, 0f, 0f, 0f, 1f / 60f);
        Assert.Equal(8f, speed);
    }

    /// <summary>
    /// The rows fit this order: push while slower than both the desired speed and the maximum;
    /// otherwise brake if moving forward; otherwise apply nothing. At exactly the desired speed the
    /// van brakes, so on the road its speed swings a little around the wanted value.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5000f)]    // slower than wanted: push
    [InlineData(19.9f, 25f, 5000f)] // still under the maximum: push
    [InlineData(20f, 25f, -2000f)]  // at the maximum, moving: brake
    [InlineData(12f, 10f, -2000f)]  // faster than wanted: brake
    [InlineData(10f, 10f, -2000f)]  // at the speed and moving forward: brake, so it pushes and brakes in turn
    [InlineData(0f, 0f, 0f)]        // parked at rest: nothing
    [InlineData(-1f, 0f, 5000f)]    // rolling back while parked: pushed forward
    public void Propulsion_PushesOrBrakesEveryStep(float velocityX, float desired, float force)
    {
        var g = Bare();
        // PropulsionForce takes the wanted speed from this field, not as an argument. The field
        // holds the desired speed; the measured one is passed in.
        g.m_CurrentSpeed = desired;
        Assert.Equal(force, g.PropulsionForce(velocityX));
    }

    [Fact]
    public void TheSlot_SitsAtTheLeftEdgeOfTheView_ShowingTheChasingShareOfTheVan()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);
        float viewWidth = scene.Camera.ViewSize.X;

        Assert.Equal(-viewWidth / 2f, van.m_fScreenEdgeOffsetLeft, 4);
        Assert.Equal(2f, van.m_fHalfSpriteWidth, 4);
        // The van is 4 wide, so the share is taken of its full width, while the threshold below is
        // a share of the half width of 2. A reveal share of 0.25 would show 1 unit of the van.
        Assert.Equal(van.m_ChasingRevealPercentage * 4f, van.m_fChasingRevealOffsetX, 4);
        Assert.Equal(van.m_ChasingRevealThresholdPercentage * 2f, van.m_fChasingRevealThresholdX, 4);
        Assert.Equal(van.m_fChasingRevealOffsetX, van.m_fCurrentRevealOffsetX);

        van.OnGameStarted();
        scene.Step();
        float cameraX = scene.Follow.Transform.Position.X;
        // Left edge of the view, minus half the van, plus the reveal offset. With an offset of 0
        // the van's front would just touch the edge from outside, so the offset is exactly how
        // much of it shows.
        Assert.Equal(cameraX - viewWidth / 2f - 2f + van.m_fChasingRevealOffsetX, van.m_vf3TargetPosition.X, 3);
    }

    [Fact]
    public void TheSlot_IgnoresALaterZoom()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);
        float edge = van.m_fScreenEdgeOffsetLeft;

        scene.Follow.ZoomTo(8f, false);
        scene.StepSeconds(0.6f);

        // The edge is measured for the view at the start and kept. Changing the zoom must not move
        // the slot.
        Assert.Equal(edge, van.m_fScreenEdgeOffsetLeft);
    }

    [Fact]
    public void WhileParked_TheDesiredSpeedIsNotUpdated()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);
        scene.Step(30);
        Assert.True(van.IsParked);
        // An update would have raised the speed to at least the minimum, so 0 after 30 frames
        // shows that none took place.
        Assert.Equal(0f, van.m_CurrentSpeed);
    }

    [Fact]
    public void TheRunStart_PlaysTheStartThenTheLoopAtTheChaseVolume_AndUnparks()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);

        van.OnGameStarted();
        scene.Step();

        Assert.False(van.IsParked);
        Assert.Single(scene.Audio.Of(GorvinController.StartSound));
        Assert.Empty(scene.Audio.Of(GorvinController.LoopSound));
        // The handle counts as playing during the start sound too, before a voice for the loop
        // exists, so it covers the two sounds as one chase sound.
        Assert.True(van.ChaseLoop.IsPlaying);
        Assert.Equal(van.m_fChaseVolume, van.ChaseLoop.Volume, 4);

        scene.StepSeconds(1f);
        var loop = Assert.Single(scene.Audio.Of(GorvinController.LoopSound));
        Assert.True(loop.Loop);
        Assert.True(loop.IsPlaying);
        Assert.InRange(van.m_CurrentSpeed, van.m_Min_Speed, van.m_MaxSpeed);
    }

    [Fact]
    public void TheEdgeCollider_ComesOnFourSecondsAfterEachRunStart()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);
        Assert.False(van.m_EdgeCollider!.Enabled);

        van.OnGameStarted();
        // 237 frames, and 6 more below, which puts the checks on either side of the 240 frames
        // that make four seconds.
        scene.StepSeconds(3.95f);
        Assert.False(van.m_EdgeCollider.Enabled);
        scene.StepSeconds(0.1f);
        Assert.True(van.m_EdgeCollider.Enabled);
    }

    [Fact]
    public void AGameOverBeforeTheEdgeColliderIsDue_KeepsItOff()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);
        van.OnGameStarted();
        scene.StepSeconds(1f);

        van.OnGameOver();
        // One second before the game over and four after it make five, past the moment when the
        // collider would have come on.
        scene.StepSeconds(4f);

        Assert.False(van.m_EdgeCollider!.Enabled);
    }

    [Fact]
    public void GameOver_ParksWithTheLastSpeed_StopsTheLoopAndArrives_AgainOnASecondCall()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);
        van.OnGameStarted();
        scene.StepSeconds(1f);
        // Kept for comparison: parking freezes the desired speed at its last value and does not
        // set it to 0.
        float speed = van.m_CurrentSpeed;

        van.OnGameOver();
        scene.Step();

        Assert.True(van.IsParked);
        Assert.Equal(speed, van.m_CurrentSpeed);
        Assert.False(van.ChaseLoop.IsPlaying);
        Assert.Single(scene.Audio.Of(GorvinController.ArriveSound));
        scene.StepSeconds(1f);
        Assert.Equal(speed, van.m_CurrentSpeed);

        // The van is already parked here and the arrive sound plays again. Being parked does not
        // hold it back; never having started a run does, as the next test shows.
        van.OnGameOver();
        Assert.Equal(2, scene.Audio.Of(GorvinController.ArriveSound).Count);
    }

    [Fact]
    public void GameOverWithoutARun_PlaysNothing()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);

        van.OnGameOver();
        scene.Step();

        Assert.Empty(scene.Audio.Of(GorvinController.ArriveSound));
    }

    [Fact]
    public void TheMiniGame_RollsTheVanIntoViewAndBack_WithTheLoopsVolume()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);
        van.OnGameStarted();
        scene.StepSeconds(1f);
        // Taken before the mini game, so the volume checks follow the same voice through both
        // changes.
        var loop = van.ChaseLoop;

        van.EnterMiniGame();
        scene.Step(2);
        // back ease-in: a small pull back before it moves in
        Assert.True(van.m_fCurrentRevealOffsetX < van.m_fChasingRevealOffsetX);
        // Two frames have already passed, so after the full duration the move has ended and the
        // offset is at its final value.
        scene.StepSeconds(van.m_EnterMiniGameDuration);
        Assert.Equal(van.m_fMiniGameRevealOffsetX, van.m_fCurrentRevealOffsetX, 4);
        Assert.Equal(van.m_fMiniGameVolume, loop.Volume, 3);

        van.ExitMiniGame();
        scene.StepSeconds(van.m_EnterMiniGameDuration + 0.1f);
        Assert.Equal(van.m_fChasingRevealOffsetX, van.m_fCurrentRevealOffsetX, 4);
        Assert.Equal(van.m_fChaseVolume, loop.Volume, 3);
    }

    [Fact]
    public void TheMiniGameWithoutAChaseLoop_OnlyMovesTheSlot()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);

        van.EnterMiniGame();
        // Just the tween of the slot: with no loop playing there is no volume to fade.
        Assert.Equal(1, Tweens.Count(van.SceneObject));
        scene.StepSeconds(van.m_EnterMiniGameDuration + 0.1f);

        Assert.Equal(van.m_fMiniGameRevealOffsetX, van.m_fCurrentRevealOffsetX, 4);
        // Called directly, since no tween would reach it here. Without a loop it must neither fail
        // nor start a voice.
        van.UpdateVolume(0.9f);
        Assert.Empty(scene.Audio.Voices);
    }

    [Fact]
    public void FarAheadOfItsSlot_TheVanStillCreepsForwardAtTheMinimumSpeed()
    {
        using var scene = new ChaseScene();
        scene.Floor();
        var van = Van(scene);
        van.Transform.Position = new Vector3(30f, van.Transform.Position.Y, 0f);
        van.OnGameStarted();

        // Three seconds let the van get going and its desired speed settle at the minimum before
        // the measuring begins.
        scene.StepSeconds(3f);
        float from = van.RigidBody!.Position.X;
        scene.StepSeconds(1f);

        float least = van.m_Min_Speed;
        Assert.Equal(least, van.m_CurrentSpeed);
        Assert.InRange(van.RigidBody.Velocity.X, least - 1f, least + 1f);
        // Measured over exactly one second, so the distance covered is also the average speed. The
        // margin of 1 allows for the pushing and braking in turn.
        Assert.InRange(van.RigidBody.Position.X - from, least - 1f, least + 1f);
        // it stands on its wheels on the road
        Assert.InRange(van.Transform.Position.Y, 1.1f, 1.3f);
        Assert.InRange(van.Transform.Rotation, -2f, 2f);
    }

    [Fact]
    public void TheVan_RollsOverTheSeamsBetweenFloorTiles_StayingLevelOnTheRoad()
    {
        using var scene = new ChaseScene();
        // Twenty tiles of 4 units run from -12 to 68, with a seam every 4 units. The van starts at
        // -8 and has road enough for four seconds.
        scene.TiledFloor(-12f, 20);
        var van = Van(scene);
        van.Transform.Position = new Vector3(-8f, van.Transform.Position.Y, 0f);
        van.OnGameStarted();

        for (int i = 0; i < 240; i++)
        {
            scene.Step();
            // Checked in each frame, because a knock at a seam could have settled again by the end
            // of the run.
            Assert.InRange(van.Transform.Rotation, -0.5f, 0.5f);
            Assert.InRange(van.Transform.Position.Y, 1.15f, 1.3f);
        }
        Assert.True(van.Transform.Position.X > 4f, "the van should have crossed several seams");
    }

    [Theory]
    [InlineData(-13f, 10f)] // far behind its slot, out of view: it catches up
    [InlineData(6f, 7f)]    // well in view behind a flock at its slowest run, as just after the break-out: it drops back
    public void TheVan_ComesIntoItsSlot_AndHoldsItAtTheLeadsSpeed(float shownAtStart, float leadSpeed)
    {
        using var scene = new ChaseScene(camera: new CameraTuning { damping = 0.2f });
        scene.Floor();
        var lead = new SceneObject("Lead").AddComponent<PlayerController>();
        lead.m_fCurrentSpeed = leadSpeed;
        // The van matches the speed of the game manager's player, so the lead has to be set there
        // before the run starts.
        scene.Game.m_Player = lead;
        var van = Van(scene);
        float leftEdge = scene.Follow.Transform.Position.X - scene.Camera.ViewSize.X / 2f;
        // shownAtStart is how far the van's front is past the left edge of the view: -13 leaves it
        // 13 units outside, and 6 shows the whole van of 4 units with 2 to spare.
        van.Transform.Position = new Vector3(leftEdge + shownAtStart - van.m_fHalfSpriteWidth, van.Transform.Position.Y, 0f);
        van.OnGameStarted();

        for (int i = 0; i < 60 * 8; i++)
        {
            // Moves the camera's target at the lead's speed, so the slot travels along with the
            // camera as it does in a run. The lead object itself stays put and just supplies the
            // speed.
            scene.Target.Transform.Position += new Vector3(leadSpeed * ChaseScene.Frame, 0f, 0f);
            scene.Step();
        }

        float slot = van.m_vf3TargetPosition.X;
        // Twice the window is allowed, because the van swings around the slot instead of stopping
        // dead in it.
        Assert.InRange(van.RigidBody!.Position.X - slot, -2f * van.m_fChasingRevealThresholdX, 2f * van.m_fChasingRevealThresholdX);
        Assert.InRange(van.RigidBody.Velocity.X, leadSpeed - 1.5f, leadSpeed + 1.5f);
    }

    [Fact]
    public void TheShippedVan_IsSlowerAtItsSlowestThanAnyLead_AndFasterAtItsFastestThanABoost()
    {
        // a lowest speed above the lead's would have the van creep out of its slot into the view,
        // since the slot moves with the camera at the lead's speed; a top speed under a boost would
        // lose the flock
        using var engine = new TestEngine();
        var van = TuningLoader.Load<VanTuning>(VanTemplate.TuningFile);
        var (stats, refs) = GameScene.LoadTuning();
        // With an empty list the loop below would check nothing and the test would still pass.
        Assert.NotEmpty(refs.FlockSheepSetup);
        foreach (var sheep in refs.FlockSheepSetup)
        {
            // A sheep's own speed is multiplied by the run or boost factor, so the limits have to
            // hold for every sheep that can lead, not just for an average one.
            Assert.True(van.m_Min_Speed < sheep.Stats.Speed * stats.m_RunSpeed, $"the van's lowest speed {van.m_Min_Speed} is not under a lead's slowest run");
            Assert.True(van.m_MaxSpeed > sheep.Stats.Speed * stats.m_BoostSpeed, $"the van's top speed {van.m_MaxSpeed} is not over a boost");
        }
    }

    [Fact]
    public void TheFrontEdge_ShovesAHitSheepOnlyOnceItIsOn()
    {
        using var scene = new ChaseScene();
        scene.Floor();
        var van = Van(scene);
        van.OnGameStarted();
        // Four units ahead of the van's middle is two ahead of its front, so the van reaches this
        // sheep while its edge collider is still off.
        var early = HitSheep(scene, van.Transform.Position.X + 4f);
        float earlyStart = early.Transform.Position.X;

        scene.StepSeconds(2f);
        Assert.True(van.Transform.Position.X > earlyStart + 2f, "the van should have rolled through the early sheep");
        Assert.Equal(earlyStart, early.Transform.Position.X, 2);

        // Brings the time since the run start to 4.2 s, just past the four seconds after which the
        // collider comes on.
        scene.StepSeconds(2.2f);
        Assert.True(van.m_EdgeCollider!.Enabled);
        var late = HitSheep(scene, van.Transform.Position.X + 4f);
        float lateStart = late.Transform.Position.X;
        scene.StepSeconds(2f);

        Assert.True(late.Transform.Position.X > lateStart + 3f, "the van's front should push the hit sheep along");
        // The van's front is 2 units ahead of its middle, so a sheep at least 1.9 ahead is being
        // pushed and has not slipped inside the van.
        Assert.True(late.Transform.Position.X > van.Transform.Position.X + 1.9f);
    }

    /// <summary>
    /// A box of 1 by 1 with its middle at 0.5 rests exactly on the road at y 0. The frozen rotation
    /// makes it slide when pushed instead of tipping over.
    /// </summary>
    private static SceneObject HitSheep(ChaseScene scene, float x)
    {
        var sheep = new SceneObject("HitSheep") { Layer = LayerMask.NameToLayer("DeadPlayer") };
        sheep.Transform.Position = new Vector3(x, 0.5f, 0f);
        sheep.AddComponent<RigidBody2D>(b => { b.Mass = 5f; b.FreezeRotation = true; });
        sheep.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1f, 1f));
        return sheep;
    }

    [Fact]
    public void TearingDown_StopsTheLoop()
    {
        using var scene = new ChaseScene();
        var van = Van(scene);
        van.OnGameStarted();
        // One second is past the start sound, so it is the loop itself that is playing when the
        // van is destroyed.
        scene.StepSeconds(1f);

        SceneObject.Destroy(van.SceneObject);
        scene.Step();

        // The recorded voice is asked as well as the handle: an invalid handle alone would not
        // show that the sound has stopped.
        Assert.False(scene.Audio.Last(GorvinController.LoopSound)!.IsPlaying);
        Assert.False(van.ChaseLoop.IsValid);
    }
}
