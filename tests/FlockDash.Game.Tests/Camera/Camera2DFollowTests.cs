/*
 * Checks the camera's three jobs: following its target, zooming, and rolling the view in shakes
 * and punches. SmoothDamp is tested alone as a static function, while the rest steps a ChaseScene
 * whose tuning each test sets. X springs toward the target, height is clamped without smoothing,
 * and a zoom moves the lower height limit along with the view size. Shakes and punches share one
 * tween name on the camera's object, so starting one replaces the other.
 */
using FlockDash.Game.Camera;
using FlockDash.Game.Core;
using FlockDash.Game.Tests.Chaser;

namespace FlockDash.Game.Tests.Camera;

public class Camera2DFollowTests
{
    [Fact]
    public void SmoothDamp_OneStepFollowsTheCriticallyDampedSpring()
    {
        // smooth time 1, dt 0.1: ω = 2, x = 0.2, k = 1 / (1 + 0.2 + 0.48·0.04 + 0.235·0.008)
        float k = 1f / (1f + 0.2f + 0.0192f + 0.00188f);
        var velocity = Vector3.Zero;

        // The offset from the goal is -10 and the step term is 2 · -10 · 0.1 = -2, so the result
        // is 10 - 12k, about 0.173. The velocity is 2 · 2 · k = 4k, about 3.276.
        var result = Camera2DFollow.SmoothDamp(Vector3.Zero, new Vector3(10f, 0f, 0f), ref velocity, 1f, 0.1f);

        Assert.Equal(10f - 12f * k, result.X, 4);
        Assert.Equal(4f * k, velocity.X, 4);
    }

    [Fact]
    public void SmoothDamp_ReachesItsGoalWithoutEverPassingIt()
    {
        var velocity = Vector3.Zero;
        var at = Vector3.Zero;
        // One axis rises and the other falls, so overshoot is caught in both directions. The 600
        // steps cover 10 seconds, over thirty smooth times.
        var goal = new Vector3(5f, 0f, -3f);
        for (int i = 0; i < 600; i++)
        {
            at = Camera2DFollow.SmoothDamp(at, goal, ref velocity, 0.3f, 1f / 60f);
            Assert.True(at.X <= goal.X + 1e-4f, $"passed the goal at step {i}: {at.X}");
            Assert.True(at.Z >= goal.Z - 1e-4f, $"passed the goal in depth at step {i}: {at.Z}");
        }
        Assert.Equal(goal.X, at.X, 3);
        Assert.Equal(goal.Z, at.Z, 3);
    }

    [Fact]
    public void SmoothDamp_ThatWouldOvershoot_LandsOnTheGoalAndStops()
    {
        // At this speed the bare spring formula would land near 7.9, far past the goal at 1. The
        // result must be cut back to the goal and the velocity cleared, or the next step would
        // carry on past it.
        var velocity = new Vector3(500f, 0f, 0f);

        var result = Camera2DFollow.SmoothDamp(Vector3.Zero, new Vector3(1f, 0f, 0f), ref velocity, 0.1f, 0.1f);

        Assert.Equal(1f, result.X);
        Assert.Equal(Vector3.Zero, velocity);
    }

    [Theory]
    [InlineData(-4f, 3.5f)]  // below the floor: the floor
    [InlineData(5f, 5f)]     // between: taken as it is, not smoothed
    [InlineData(12f, 7f)]    // above the ceiling: the ceiling
    public void Height_IsTheTargetsClampedBetweenFloorAndCeiling(float targetY, float expected)
    {
        using var scene = new ChaseScene(camera: new CameraTuning { m_fStartHeight = 3.5f, m_fMaxHeight = 7f });
        var p = scene.Target.Transform.Position;
        scene.Target.Transform.Position = new Vector3(p.X, targetY, p.Z);

        // A single step is enough because the height is not smoothed; a sprung height would still
        // be on its way.
        scene.Step();

        Assert.Equal(expected, scene.Follow.Transform.Position.Y, 4);
    }

    [Fact]
    public void Follow_KeepsTheDepthOffsetAndSpringsTowardTheTargetsX()
    {
        using var scene = new ChaseScene(camera: new CameraTuning { damping = 0.5f, m_fStartDepth = -10f });
        scene.Target.Transform.Position = new Vector3(8f, 0f, 0f);

        scene.Step();
        float first = scene.Follow.Transform.Position.X;
        scene.StepSeconds(5f);

        // The first frame must move a little but not jump to 8, which separates a spring from a
        // snap.
        Assert.InRange(first, 0.001f, 1f);
        Assert.Equal(8f, scene.Follow.Transform.Position.X, 2);
        Assert.Equal(-10f, scene.Follow.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(5f, 5f, 5.5f, 5.5f)]    // a camera starting as high as its size: the floor goes to the size, the bottom edge stays at y 0
    [InlineData(3.5f, 5f, 5.5f, 4f)]    // the game's camera, with 1.5 units of ground under the road: they stay in view
    [InlineData(3.5f, 5f, 4.5f, 3f)]    // zooming in lowers the floor as much
    public void ZoomTo_MovesTheFloorWithTheSize_KeepingTheViewsBottomEdgeOnTheGround(float startHeight, float size, float zoomSize, float floorAfter)
    {
        using var scene = new ChaseScene(camera: new CameraTuning { m_fStartHeight = startHeight, m_fOrthographicSize = size });
        // The floor moves by the change in size, so this difference must hold. With 3.5 and 5 it
        // is -1.5, and after zooming to 5.5 the floor is 4, again giving -1.5.
        float bottomEdge = startHeight - size;

        scene.Follow.ZoomTo(zoomSize, false);
        // Longer than the half second a zoom takes, so the values below are final.
        scene.StepSeconds(0.6f);

        Assert.Equal(zoomSize, scene.Camera.OrthographicSize, 4);
        Assert.Equal(floorAfter, scene.Follow.FloorY, 4);
        Assert.Equal(floorAfter, scene.Follow.Transform.Position.Y, 4);
        Assert.Equal(bottomEdge, scene.Follow.Transform.Position.Y - scene.Camera.OrthographicSize, 4);
    }

    [Fact]
    public void ZoomToWithRestore_ReturnsTheFloorToTheStartingHeight_NotToTheSize()
    {
        using var scene = new ChaseScene(camera: new CameraTuning { m_fStartHeight = 3.5f, m_fOrthographicSize = 5f });
        scene.Follow.ZoomTo(5.5f, false);
        scene.StepSeconds(0.6f);

        // The size asked for is the one already reached, so only the restore flag can bring the
        // floor from 4 back to 3.5. The bottom edge is not kept in this mode.
        scene.Follow.ZoomTo(5.5f, true);
        scene.StepSeconds(0.6f);

        Assert.Equal(3.5f, scene.Follow.FloorY, 4);
        Assert.Equal(5.5f, scene.Camera.OrthographicSize, 4);
        Assert.Equal(3.5f, scene.Follow.Transform.Position.Y, 4);

        scene.Follow.ZoomTo(5f, true);
        scene.StepSeconds(0.6f);
        Assert.Equal(3.5f, scene.Follow.FloorY, 4);
        Assert.Equal(5f, scene.Camera.OrthographicSize, 4);
    }

    [Fact]
    public void ZoomTo_TakesHalfASecond()
    {
        using var scene = new ChaseScene(camera: new CameraTuning { m_fOrthographicSize = 5f });
        scene.Follow.ZoomTo(6f, false);

        scene.StepSeconds(0.25f);
        float halfway = scene.Camera.OrthographicSize;
        scene.StepSeconds(0.3f);

        // The bounds only ask that the zoom is under way at a quarter second, so the test does not
        // depend on the easing curve.
        Assert.InRange(halfway, 5.01f, 5.99f);
        Assert.Equal(6f, scene.Camera.OrthographicSize, 4);
    }

    [Fact]
    public void AShakeStartedDuringAPunch_CutsThePunchOff()
    {
        using var scene = new ChaseScene(camera: new CameraTuning { BoostPunchAmount = 6f, BoostPunchTime = 1f, ImpactShakeAmount = 3f, ImpactShakeTime = 0.3f });
        scene.Follow.DoCameraPunch();
        // Six frames are past the short start delay and well inside the one-second punch.
        scene.Step(6);
        var punch = Tweens.Find(scene.Follow.SceneObject, Camera2DFollow.CameraPunchesTween);
        Assert.NotNull(punch);
        Assert.Equal(TweenKind.PunchRotation, punch!.Kind);
        Assert.NotEqual(0f, scene.Follow.Transform.Rotation);

        scene.Follow.DoCameraShake();
        scene.Step(3);

        // Neither running nor complete means the punch was stopped partway, not run to its end.
        Assert.False(punch.IsRunning);
        Assert.False(punch.IsComplete);
        var shake = Tweens.Find(scene.Follow.SceneObject, Camera2DFollow.CameraPunchesTween);
        Assert.NotNull(shake);
        Assert.Equal(TweenKind.ShakeRotation, shake!.Kind);

        scene.StepSeconds(0.4f);
        Assert.Null(Tweens.Find(scene.Follow.SceneObject, Camera2DFollow.CameraPunchesTween));
        Assert.Equal(0f, scene.Follow.Transform.Rotation, 4);
    }

    [Fact]
    public void EachShakeAndPunch_PlaysWithItsOwnTime_HoweverOftenTheyAlternate()
    {
        using var scene = new ChaseScene(camera: new CameraTuning { BoostPunchAmount = 6f, BoostPunchTime = 1f, ImpactShakeAmount = 3f, ImpactShakeTime = 0.3f });
        var follow = scene.Follow;
        // Looks the tween up afresh on each call, because the shared name points to a different
        // tween after every shake or punch.
        Tween? Current() => Tweens.Find(follow.SceneObject, Camera2DFollow.CameraPunchesTween);

        // Repeating the pair covers both changes: a shake cutting into a punch, and a punch
        // starting after a shake has ended. A duration left over from the previous effect would
        // show up as 1 in place of 0.3, or the reverse.
        for (int round = 0; round < 3; round++)
        {
            follow.DoCameraPunch();
            Assert.Null(Current()); // a hundredth of a second of game time first
            scene.Step(2);
            Assert.Equal(TweenKind.PunchRotation, Current()!.Kind);
            Assert.Equal(1f, Current()!.DurationSeconds);

            follow.DoCameraShake();
            scene.Step(2);
            Assert.Equal(TweenKind.ShakeRotation, Current()!.Kind);
            Assert.Equal(0.3f, Current()!.DurationSeconds);
            scene.StepSeconds(0.4f);
            Assert.Null(Current());
            Assert.Equal(0f, follow.Transform.Rotation, 4);
        }

        // asked for together, only the later plays
        follow.DoCameraShake();
        follow.DoCameraPunch();
        scene.Step(2);
        Assert.Equal(TweenKind.PunchRotation, Current()!.Kind);
        // The count shows that the earlier request was dropped, not left running under another
        // name.
        Assert.Equal(1, Tweens.Count(follow.SceneObject));
    }

    [Fact]
    public void Pausing_StopsTheEffectAndLevelsTheView()
    {
        using var scene = new ChaseScene(camera: new CameraTuning { ImpactShakeAmount = 4f, ImpactShakeTime = 2f });
        scene.Follow.DoCameraShake();
        scene.Step(8);
        Assert.NotEqual(0f, scene.Follow.Transform.Rotation);

        // No step separates the pause from the checks, so the handler must stop the tween and
        // level the rotation at once. The ten steps afterwards show that the effect does not
        // resume.
        EventManager.PauseGame();

        Assert.Equal(0f, scene.Follow.Transform.Rotation);
        Assert.Null(Tweens.Find(scene.Follow.SceneObject, Camera2DFollow.CameraPunchesTween));
        scene.Step(10);
        Assert.Equal(0f, scene.Follow.Transform.Rotation);
    }

    [Fact]
    public void TornDownCamera_NoLongerHearsThePause()
    {
        using var scene = new ChaseScene();
        // The event is static and may have other listeners, so the test compares with a count
        // taken beforehand instead of expecting zero.
        int before = EventManager.SubscriberCount(nameof(EventManager.OnPauseGame));

        SceneObject.Destroy(scene.Follow.SceneObject);
        scene.Step();

        Assert.Equal(before - 1, EventManager.SubscriberCount(nameof(EventManager.OnPauseGame)));
    }
}
