/*
 * Drives Animator components through a test engine and checks the state, sprite, transform, events
 * and log that result. Most tests follow one path: build a controller, attach it with MakeSheep,
 * set parameters or call Play, step the engine, then read the state through StateOf. Frame counts
 * rest on 60 steps to a second, so 15 steps move a one-second clip by a quarter. xUnit makes a new
 * instance for each test case, which gives each its own engine and sprites, and Dispose ends that
 * engine.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestEngine _engine = new();
    /// <summary>
    /// Sprites are compared by reference with Assert.Same, so the clips and the assertions must use
    /// these same instances.
    /// </summary>
    private readonly Sprite[] _run = Frames.Make(4, "run");
    private readonly Sprite _jump = new("jump", 10, 10);
    private readonly Sprite _fall = new("fall", 10, 10);
    private readonly Sprite[] _zap = Frames.Make(2, "zap");

    public void Dispose() => _engine.Dispose();

    /// <summary>A sheep-like machine: run, jump, fall, land, and an electrocution from any state.</summary>
    private AnimatorController SheepController()
    {
        // IsGrounded starts true, so a test that wants to remain in Fall has to clear it first, or
        // the transition to Land is open at once.
        var c = new AnimatorController("Sheep")
            .AddBool("IsJumping").AddBool("IsFalling").AddBool("IsGrounded", true)
            .AddTrigger("IsElectrocuting").AddFloat("FallHeight");
        // Added first, which makes it the state the machine starts in. Four sprites at 4 frames a
        // second make a loop of one second, with the footstep at a quarter of it.
        var run = c.AddState("RunLoop", new AnimationClip("Run", loop: true).SpriteFrames(4f, _run).Event(0.25f, "AnimEventFootStep"));
        var jump = c.AddState("Jump", new AnimationClip("Jump").SpriteFrames(10f, _jump));
        var fall = c.AddState("Fall", new AnimationClip("Fall").SpriteFrames(10f, _fall));
        var land = c.AddState("Land", new AnimationClip("Land").Length(0.25f));
        var zap = c.AddState("Electrocuted", new AnimationClip("Zap").SpriteFrames(4f, _zap));
        run.AddTransition(jump).If("IsJumping");
        jump.AddTransition(fall).If("IsFalling");
        fall.AddTransition(land).If("IsGrounded");
        // Exit times are fractions of the clip, not seconds: 1 here means the end of the
        // 0.25-second landing, and for Electrocuted the end of its two frames at 4 a second, 0.5
        // seconds.
        land.AddTransition(run).ExitTime(1f);
        c.AddAnyStateTransition(zap).If("IsElectrocuting");
        zap.AddTransition(run).ExitTime(1f);
        return c;
    }

    /// <summary>
    /// Builds the object with a renderer to show sprites and a recorder to receive events, and sets
    /// the controller while the animator is being added. Without an argument each call builds its
    /// own controller; passing one lets several animators share it. No frame is stepped here.
    /// </summary>
    private (SceneObject Obj, Animator Anim, SpriteRenderer Renderer) MakeSheep(AnimatorController? controller = null)
    {
        var obj = new SceneObject("Sheep");
        var renderer = obj.AddComponent<SpriteRenderer>();
        obj.AddComponent<EventRecorder>();
        var anim = obj.AddComponent<Animator>(a => a.Controller = controller ?? SheepController());
        return (obj, anim, renderer);
    }

    private static string StateOf(Animator a, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer).Name;

    [Fact]
    public void FollowsTransitionsAsParametersChange()
    {
        var (_, anim, renderer) = MakeSheep();
        _engine.Step(10);
        Assert.Equal("RunLoop", StateOf(anim));

        // IsGrounded is cleared along with the jump because Fall would otherwise pass on to Land
        // as soon as it is reached.
        anim.SetBool("IsGrounded", false);
        anim.SetBool("IsJumping", true);
        _engine.Step();
        Assert.Equal("Jump", StateOf(anim));
        Assert.Same(_jump, renderer.Sprite);

        anim.SetBool("IsJumping", false);
        anim.SetBool("IsFalling", true);
        _engine.Step();
        Assert.Equal("Fall", StateOf(anim));
        Assert.Same(_fall, renderer.Sprite);

        anim.SetBool("IsFalling", false);
        anim.SetBool("IsGrounded", true);
        _engine.Step();
        Assert.Equal("Land", StateOf(anim));

        // the landing leaves at its exit time, a quarter of a second later
        _engine.Step(14);
        // Land lasts 0.25 seconds, or 15 frames. After 14 it is at 0.233 and must still be
        // playing; two more bring it to 0.267, past the end, and the spare frame absorbs rounding.
        Assert.Equal("Land", StateOf(anim));
        _engine.Step(2);
        Assert.Equal("RunLoop", StateOf(anim));
        // A further second shows that the machine has settled: IsJumping is false, so nothing
        // leads out of RunLoop.
        _engine.Step(60);
        Assert.Equal("RunLoop", StateOf(anim));
    }

    /// <summary>
    /// Sets IsJumping from inside Update on one chosen frame, which a test cannot do between steps.
    /// Target must be assigned before that frame comes.
    /// </summary>
    private sealed class ParameterDriver : Behaviour
    {
        public Animator? Target;
        public int OnFrame;

        protected override void Update()
        {
            if (Time.FrameCount == OnFrame) Target!.SetBool("IsJumping", true);
        }
    }

    [Fact]
    public void ParameterSetInUpdate_IsSeenInTheSameFrame()
    {
        var (obj, anim, renderer) = MakeSheep();
        // The driver is added after the animator, yet its change must count in the same frame, so
        // the animator has to evaluate its transitions after the Update calls. Frames count from
        // 1, so four steps stop just before frame 5.
        var driver = obj.AddComponent<ParameterDriver>(d => { d.Target = anim; d.OnFrame = 5; });
        _engine.Step(4);
        Assert.Equal("RunLoop", StateOf(anim));
        _engine.Step();
        Assert.Equal("Jump", StateOf(anim));
        Assert.Same(_jump, renderer.Sprite);
    }

    [Fact]
    public void Trigger_FiresOnceAndIsConsumed()
    {
        var (_, anim, _) = MakeSheep();
        _engine.Step();
        anim.SetTrigger("IsElectrocuting");
        // Setting it again before any step must not queue a second firing.
        anim.SetTrigger("IsElectrocuting");
        int entries = 0;
        string last = StateOf(anim);
        // Two seconds are four times the 0.5-second Electrocuted state, which leaves time for a
        // second entry if the trigger survived.
        for (int i = 0; i < 120; i++)
        {
            _engine.Step();
            string now = StateOf(anim);
            // Counts only changes into the state. A restart in place would not show here, but a
            // trigger that kept restarting the state would fail the final RunLoop check.
            if (now == "Electrocuted" && last != "Electrocuted") entries++;
            last = now;
        }
        Assert.Equal(1, entries);
        Assert.False(anim.IsTriggerSet("IsElectrocuting"));
        Assert.Equal("RunLoop", StateOf(anim));
    }

    [Fact]
    public void Trigger_StaysSetUntilATransitionTestsIt()
    {
        var c = new AnimatorController().AddTrigger("Go").AddBool("Ready");
        var a = c.AddState("A");
        var b = c.AddState("B");
        // Both conditions must hold together. Go is set for 30 frames while Ready is false and
        // stays set, so a trigger is used up when its transition is taken, not when a failed
        // attempt looks at it.
        a.AddTransition(b).If("Go").If("Ready");
        var (_, anim, _) = MakeSheep(c);
        anim.SetTrigger("Go");
        _engine.Step(30);
        Assert.Equal("A", StateOf(anim));
        Assert.True(anim.IsTriggerSet("Go"));
        anim.SetBool("Ready", true);
        _engine.Step();
        Assert.Equal("B", StateOf(anim));
        Assert.False(anim.IsTriggerSet("Go"));
    }

    [Theory]
    [InlineData("RunLoop")]
    [InlineData("Jump")]
    [InlineData("Fall")]
    public void AnyStateTransition_IsTakenFromEveryState(string from)
    {
        var (_, anim, renderer) = MakeSheep();
        // Keeps the Fall case in place during the three steps; with IsGrounded true it would move
        // on to Land.
        anim.SetBool("IsGrounded", false);
        anim.Play(from, 0, 0f);
        _engine.Step(3);
        Assert.Equal(from, StateOf(anim));
        anim.SetTrigger("IsElectrocuting");
        _engine.Step();
        Assert.Equal("Electrocuted", StateOf(anim));
        // The first sprite of the new state has to be showing in the very frame that takes the
        // transition.
        Assert.Same(_zap[0], renderer.Sprite);
    }

    [Fact]
    public void AnyStateTransition_RestartsItsStateOnlyWhenAllowed()
    {
        var c = new AnimatorController().AddBool("Hold").AddTrigger("Again");
        c.AddState("Idle");
        var held = c.AddState("Held", new AnimationClip("Held", loop: true).Length(1f));
        // ToSelf(false) bars this transition while Held is already current. The one below leaves
        // the setting alone and so may restart the state.
        c.AddAnyStateTransition(held).If("Hold").ToSelf(false);
        c.AddAnyStateTransition(held).If("Again");
        var (_, anim, _) = MakeSheep(c);

        anim.SetBool("Hold", true);
        _engine.Step(31);
        // a bool that stays true does not restart the state every frame
        Assert.Equal("Held", StateOf(anim));
        // The first of the 31 steps enters Held and the other 30 advance its one-second clip to
        // about 0.5. A restart in each frame would keep it near 0.
        Assert.InRange(anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.45f, 0.55f);

        anim.SetTrigger("Again");
        _engine.Step();
        Assert.Equal("Held", StateOf(anim));
        // Hold is still true here, but its barred transition must not stand in the way of Again;
        // less than 0.05 means under three frames since the restart.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.05f);
    }

    /// <summary>
    /// Values travel as floats for all three types: ints are cast, and for bools 0 is false and
    /// anything else true. The rows with a value equal to the threshold show that Greater and Less
    /// are strict.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 2f, 2.5f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 2f, 1.9f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 1f, 1f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 1f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 0f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 1f, 2f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void Condition_ComparesItsParameter(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        var c = new AnimatorController();
        // each parameter starts at a value for which its condition does not hold
        float initial = mode switch
        {
            AnimatorConditionMode.Less => 100f,
            AnimatorConditionMode.NotEqual => threshold,
            AnimatorConditionMode.IfNot => 1f,
            AnimatorConditionMode.If => 0f,
            _ => -100f,
        };
        switch (type)
        {
            case AnimatorParameterType.Float: c.AddFloat("p", initial); break;
            case AnimatorParameterType.Int: c.AddInt("p", (int)initial); break;
            default: c.AddBool("p", initial != 0f); break;
        }
        // C# evaluates the AddState("From") call before the argument that adds To, so From is the
        // first state and thus the starting one.
        c.AddState("From").AddTransition(c.AddState("To")).When("p", mode, threshold);
        var (_, anim, _) = MakeSheep(c);
        _engine.Step(2);
        // Proves that the starting value does not satisfy the condition, so a later move to To
        // comes from the value set below.
        Assert.Equal("From", StateOf(anim));

        switch (type)
        {
            case AnimatorParameterType.Float: anim.SetFloat("p", value); break;
            case AnimatorParameterType.Int: anim.SetInteger("p", (int)value); break;
            default: anim.SetBool("p", value != 0f); break;
        }
        _engine.Step();
        Assert.Equal(taken ? "To" : "From", StateOf(anim));
    }

    [Theory]
    [InlineData(0.1f, 0.5f)]  // set early: waits for the exit time
    [InlineData(0.7f, 0.7f)]  // set after the exit time in the same loop: leaves at once
    [InlineData(1.1f, 1.5f)]  // set early in the second loop: waits for that loop's exit time
    public void ExitTime_OnALoopingState_AppliesInEachLoop(float setAtSeconds, float expectedLeaveSeconds)
    {
        var c = new AnimatorController().AddBool("Go");
        var loop = c.AddState("Loop", new AnimationClip("Loop", loop: true).Length(1f));
        loop.AddTransition(c.AddState("Next")).If("Go").ExitTime(0.5f);
        var (_, anim, _) = MakeSheep(c);

        // Turns the moment into whole frames: 0.1 becomes 6, 0.7 becomes 42 and 1.1 becomes 66.
        int setFrame = (int)MathF.Round(setAtSeconds * 60f);
        _engine.Step(setFrame);
        anim.SetBool("Go", true);
        int frames = _engine.StepUntil(() => StateOf(anim) == "Next", 200, "the exit-time transition");
        float leftAt = (setFrame + frames) / 60f;
        // The margin is a little over one frame (0.0167 seconds), since a transition can only
        // happen on a frame. Go set at frame 42 is acted on at frame 43, or 0.717 seconds, which
        // still counts as 0.7.
        Assert.InRange(leftAt, expectedLeaveSeconds - 0.02f, expectedLeaveSeconds + 0.02f);
    }

    /// <summary>
    /// The frame comes from the fraction within the loop times four: 0.3 gives 1.2 and so frame 1,
    /// 0.99 gives 3.96 and so frame 3, and 1.25 wraps to 0.25, frame 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.99f, 3)]
    [InlineData(1.25f, 1)]
    public void Play_AtANormalisedTime_ShowsThatFrameAtOnce(float normalizedTime, int expectedFrame)
    {
        var (_, anim, renderer) = MakeSheep();
        // Moves away from RunLoop first, so the second Play is a real change of state. No step
        // follows, which means Play itself must set the sprite.
        anim.Play("Jump", 0, 0f);
        anim.Play("RunLoop", 0, normalizedTime);
        Assert.Same(_run[expectedFrame], renderer.Sprite);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("RunLoop"));
        // The name is also accepted with the layer's name and a dot in front; the first layer is
        // called "Base Layer".
        Assert.True(info.IsName("Base Layer.RunLoop"));
        // The reported time is not wrapped: 1.25 stays 1.25 although the sprite shown belongs to
        // 0.25.
        Assert.Equal(normalizedTime, info.NormalizedTime, 4);
        Assert.Equal(1f, info.Length, 4);
    }

    [Fact]
    public void Play_WithoutATime_LeavesAPlayingStateAlone()
    {
        var (_, anim, _) = MakeSheep();
        // Brings the loop to about its middle, so an unwanted restart would be visible as a drop
        // to 0.
        _engine.Step(30);
        float before = anim.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        anim.Play("RunLoop");
        Assert.Equal(before, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        anim.Play("RunLoop", 0, 0f);
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Play_OnLayerMinusOne_PlaysTheStateOnEveryLayerThatHasIt()
    {
        var c = new AnimatorController();
        c.AddState("Idle");
        c.AddState("Ruffo", new AnimationClip("Ruffo").Length(2f));
        var second = c.AddLayer("Overlay");
        second.AddState("Idle");
        second.AddState("Ruffo", new AnimationClip("Ruffo").Length(2f));
        var (_, anim, _) = MakeSheep(c);

        anim.Play("Ruffo", 1, 0f);
        Assert.Equal("Idle", StateOf(anim, 0));
        Assert.Equal("Ruffo", StateOf(anim, 1));

        // Returns both layers to Idle, since the overlay is still in Ruffo from the call above and
        // would otherwise pass the last check without being played.
        anim.Play("Idle", -1, 0f);
        anim.Play("Ruffo", -1, 0f);
        Assert.Equal("Ruffo", StateOf(anim, 0));
        Assert.Equal("Ruffo", StateOf(anim, 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpeedZeroOrTimeScaleZero_FreezesTheAnimator(bool byTimeScale)
    {
        var (obj, anim, renderer) = MakeSheep();
        var events = obj.GetComponent<EventRecorder>()!;
        // Nine frames are 0.15 seconds, just short of the footstep at 0.25, so any time leaking
        // through during the freeze would soon record an event.
        _engine.Step(9);
        if (byTimeScale) Time.TimeScale = 0f;
        else anim.Speed = 0f;
        var before = anim.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        var sprite = renderer.Sprite;

        // A parameter set during the freeze is kept but not acted on; the jump follows in the
        // first step after time runs again.
        anim.SetBool("IsJumping", true);
        _engine.Step(120);
        Assert.Equal("RunLoop", StateOf(anim));
        Assert.Equal(before, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Same(sprite, renderer.Sprite);
        Assert.Empty(events.Received);

        // Restores both controls whichever was used. TimeScale is static, so it acts beyond this
        // one animator.
        Time.TimeScale = 1f;
        anim.Speed = 1f;
        _engine.Step();
        Assert.Equal("Jump", StateOf(anim));
        // Must precede Play, or the jump condition would pull the machine out of RunLoop at the
        // next step. The 60 frames from time 0 then pass the footstep exactly once.
        anim.SetBool("IsJumping", false);
        anim.Play("RunLoop", 0, 0f);
        _engine.Step(60);
        Assert.Single(events.Received);
    }

    [Fact]
    public void UnscaledAnimator_MovesWhileTimeScaleIsZero()
    {
        var (_, anim, _) = MakeSheep();
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0f;
        _engine.Step(30);
        Assert.InRange(anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.45f, 0.55f);
    }

    [Fact]
    public void Speed_ScalesPlayback()
    {
        var (_, anim, _) = MakeSheep();
        anim.Speed = 2f;
        _engine.Step(15);
        // Fifteen frames are 0.25 seconds, doubled by the speed to half of the one-second clip.
        Assert.InRange(anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.49f, 0.51f);
    }

    [Fact]
    public void Event_ReachesItsHandlerAtItsTime_OncePerLoop()
    {
        var (obj, _, _) = MakeSheep();
        var events = obj.GetComponent<EventRecorder>()!;
        // Stops at 3.2 seconds, just before the fourth footstep at 3.25.
        _engine.StepSeconds(3.2f);
        Assert.Equal(3, events.Received.Count);
        float[] expected = { 0.25f, 1.25f, 2.25f };
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("AnimEventFootStep", events.Received[i].Name);
            // An event fires on the first frame at or after its time, so it may come up to one
            // frame late; the extra 1e-3 covers float rounding.
            Assert.InRange(events.Received[i].GameTime, expected[i] - 1e-3f, expected[i] + 1f / 60f + 1e-3f);
        }
    }

    [Fact]
    public void Event_AtTheEndOfAClipThatDoesNotLoop_FiresOnce_WithItsArgument()
    {
        var c = new AnimatorController();
        // The end event is added before the one at 0, yet they must arrive in order of time.
        // Running for four times the clip's length would expose a repeat.
        c.AddState("Land", new AnimationClip("Land").Length(0.5f).Event(0.5f, "AnimEventLand", "grass").Event(0f, "AnimEventFootStep"));
        var (obj, _, _) = MakeSheep(c);
        var events = obj.GetComponent<EventRecorder>()!;
        _engine.StepSeconds(2f);
        Assert.Equal(2, events.Received.Count);
        // An event at time 0 belongs to the first frame and is not skipped for want of elapsed
        // time.
        Assert.Equal(("AnimEventFootStep", 1), (events.Received[0].Name, events.Received[0].Frame));
        Assert.Equal("AnimEventLand", events.Received[1].Name);
        Assert.Equal("grass", events.Received[1].Argument);
        Assert.InRange(events.Received[1].GameTime, 0.5f - 1e-3f, 0.5f + 1f / 60f + 1e-3f);
    }

    [Fact]
    public void Event_HandlerThatPlaysAnotherState_DecidesTheFrame()
    {
        var (obj, anim, renderer) = MakeSheep();
        // The handler changes state in the middle of the animator's own update at 0.25 seconds;
        // the run sprite must not then be written over the jump sprite.
        obj.GetComponent<EventRecorder>()!.OnFootStep = _ => anim.Play("Jump", 0, 0f);
        _engine.StepSeconds(0.3f);
        Assert.Equal("Jump", StateOf(anim));
        Assert.Same(_jump, renderer.Sprite);
    }

    [Fact]
    public void TransformCurves_MoveRotateAndScaleTheTargets()
    {
        var root = new SceneObject("Van");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform, keepWorldPosition: false);
        // Y and Z are not zero, so the check below can tell that a curve on X leaves them alone.
        arm.Transform.LocalPosition = new Vector3(0f, 3f, 7f);
        // Curves with "Arm" move the child, while the rotation names no target and turns the
        // animator's own object. Stepped affects only the rotation curve just before it: position
        // and scale still blend.
        var clip = new AnimationClip("Reach")
            .PositionX("Arm", (0f, 0f), (1f, 2f))
            .Rotation((0f, 0f), (0.5f, 90f)).Stepped()
            .Scale("Arm", (0f, new Vector2(1f, 1f)), (1f, new Vector2(3f, 2f)));
        var c = new AnimatorController();
        c.AddState("Reach", clip);
        root.AddComponent<Animator>(a => a.Controller = c);

        _engine.Step(15);
        // At 0.25 seconds X has gone a quarter of the way from 0 to 2, and the scale from 1 to 3
        // stands at 1.5. The stepped rotation still holds 0, where blending would give 45.
        Assert.Equal(0.5f, arm.Transform.LocalPosition.X, 3);
        Assert.Equal(new Vector2(3f, 7f), new Vector2(arm.Transform.LocalPosition.Y, arm.Transform.LocalPosition.Z));
        Assert.Equal(0f, root.Transform.LocalRotation);
        Assert.Equal(1.5f, arm.Transform.LocalScale.X, 3);
        Assert.Equal(1f, arm.Transform.LocalScale.Z);

        _engine.Step(30);
        // Now at 0.75 seconds: three quarters of 2 is 1.5, and the rotation has passed its key at
        // 0.5.
        Assert.Equal(1.5f, arm.Transform.LocalPosition.X, 3);
        Assert.Equal(90f, root.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStateNotYetPlayed_FindsAChildAddedLater_OrReportsItsMissingTargetOnlyWhenItPlays(bool addChild)
    {
        var root = new SceneObject("Van");
        var c = new AnimatorController();
        c.AddState("Idle", new AnimationClip("Idle", loop: true).Length(1f));
        c.AddState("Reach", new AnimationClip("Reach").PositionX("Arm", (0f, 0f), (1f, 2f)));
        var anim = root.AddComponent<Animator>(a => a.Controller = c);
        _engine.Step(5);
        // Targets are not reported merely because a state exists; Reach has not played yet, so its
        // missing child causes no warning.
        Assert.False(_engine.Log.Contains("\"Arm\"", LogLevel.Warning));

        SceneObject? arm = null;
        if (addChild)
        {
            // The child arrives after the controller was set and frames have run, so the lookup
            // must find objects added later.
            arm = new SceneObject("Arm");
            arm.Transform.SetParent(root.Transform, keepWorldPosition: false);
        }
        anim.Play("Reach");
        _engine.Step(30);

        Assert.Equal("Reach", StateOf(anim));
        Assert.Equal(!addChild, _engine.Log.Contains("\"Arm\"", LogLevel.Warning));
        // Thirty frames are half of the move from 0 to 2, so X should be near 1; the margin allows
        // for a frame or so around the start.
        if (arm != null) Assert.InRange(arm.Transform.LocalPosition.X, 0.9f, 1.1f);
    }

    [Fact]
    public void MissingTargetsAndNames_AreLoggedAndSkipped()
    {
        var c = new AnimatorController().AddBool("IsJumping");
        // The empty path means the animator's own object. Alpha must still fade to about 0.5 in 30
        // frames although the curve beside it has no target.
        c.AddState("Run", new AnimationClip("Run", loop: true)
            .PositionX("NoSuchChild", (0f, 0f), (1f, 5f))
            .Alpha("", (0f, 1f), (1f, 0f)));
        var (obj, anim, renderer) = MakeSheep(c);

        anim.SetBool("NoSuchParameter", true);
        // The parameter exists but has another type; the call is logged and must leave the bool
        // false, as the last check confirms.
        anim.SetFloat("IsJumping", 2f);
        anim.Play("NoSuchState");
        _engine.Step(30);

        Assert.Equal("Run", StateOf(anim));
        Assert.InRange(renderer.Color.A, 0.45f, 0.55f);
        Assert.True(_engine.Log.Contains("\"NoSuchChild\"", LogLevel.Warning));
        Assert.True(_engine.Log.Contains("no parameter \"NoSuchParameter\"", LogLevel.Warning));
        Assert.True(_engine.Log.Contains("\"IsJumping\" is a Bool, not a Float", LogLevel.Warning));
        Assert.True(_engine.Log.Contains("no state \"NoSuchState\"", LogLevel.Warning));
        Assert.False(anim.GetBool("IsJumping"));
    }

    [Fact]
    public void SharedController_KeepsEachAnimatorsOwnState()
    {
        var c = SheepController();
        var (_, first, _) = MakeSheep(c);
        var (_, second, _) = MakeSheep(c);
        // One controller serves both animators, so current state and parameter values must live in
        // each Animator; if they were in the controller, the second sheep would jump too.
        first.SetBool("IsJumping", true);
        _engine.Step();
        Assert.Equal("Jump", StateOf(first));
        Assert.Equal("RunLoop", StateOf(second));
        Assert.False(second.GetBool("IsJumping"));
    }

    [Fact]
    public void HashedNames_ReachTheSameParametersAndStates()
    {
        // Hashes distinguish upper and lower case, so "runloop" does not stand for "RunLoop".
        Assert.NotEqual(Animator.StringToHash("RunLoop"), Animator.StringToHash("runloop"));
        var (_, anim, _) = MakeSheep();
        anim.SetFloat(Animator.StringToHash("FallHeight"), 4.5f);
        Assert.Equal(4.5f, anim.GetFloat("FallHeight"));
        anim.Play(Animator.StringToHash("Fall"), 0, 0f);
        // Read without a step in between: IsGrounded is true by default and would lead from Fall
        // to Land.
        Assert.Equal("Fall", StateOf(anim));
    }

    [Fact]
    public void SpriteSequence_PlaysTheNumberedArtFrames()
    {
        var clip = new AnimationClip("Ruffo", loop: true).SpriteSequence(8f, "ruffo", 4);
        // Four frames at 8 a second give 0.5 seconds, which is also the 30 steps below, so the
        // last step wraps round to the first sprite.
        Assert.Equal(0.5f, clip.LengthSeconds);
        var c = new AnimatorController();
        c.AddState("Ruffo", clip);
        var (_, anim, renderer) = MakeSheep(c);
        var seen = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            _engine.Step();
            // Records a name only when it changes, as each sprite stays up for several steps. The
            // count is tested first because seen[^1] would throw on an empty list.
            if (seen.Count == 0 || seen[^1] != renderer.Sprite!.Name) seen.Add(renderer.Sprite!.Name);
        }
        Assert.Equal(new[] { "ruffo_01", "ruffo_02", "ruffo_03", "ruffo_04", "ruffo_01" }, seen.Take(5));
        // Shows that the numbered name led to real art, unlike the sprites from Frames.Make, which
        // are placeholders.
        Assert.False(renderer.Sprite!.IsPlaceholder);
    }
}
