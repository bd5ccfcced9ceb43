/*
 * Runs tweens inside a TestEngine that is stepped by hand in frames of 1/60 s. The usual path is
 * to create the engine, start a tween on a SceneObject through the static Tweens methods, advance
 * it with Step or JumpTo, and then inspect the tween, the transform or the recorded callbacks.
 * Tweens takes no engine argument, so the engine is created before the first call in each test.
 * The tests cover timing and exact end values, looping, stopping and replacing by name, reuse of
 * effects, time scale, callbacks, and the loosely typed TweenArgs form.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Tweening;

public class TweenTests
{
    private const float Frame = TestEngine.Frame;

    /// <summary>Handlers reached by name, as the game's menus and camera write them.</summary>
    private sealed class Handlers : Behaviour
    {
        public readonly List<float> Updates = new();
        public int Completions;
        public object? CompletionArgument;

        public void ControlBlitz(float value) => Updates.Add(value);
        /// <summary>
        /// One completion handler takes no parameter and the other takes one, so lookup by name has
        /// to cope with both shapes.
        /// </summary>
        public void OnFadeComplete() => Completions++;
        public void OnPanComplete(object? argument) { Completions++; CompletionArgument = argument; }
    }

    private sealed class StartsTweenInUpdate : Behaviour
    {
        public Tween? Begun;

        protected override void Update()
        {
            // The null check starts the tween in the first Update only; later frames leave the
            // running one alone.
            Begun ??= Tweens.ValueTo(SceneObject, 0f, 1f, new TweenOptions { TimeSeconds = 1f, Ease = EaseType.Linear });
        }
    }

    [Theory]
    [InlineData(EaseType.Linear)]
    [InlineData(EaseType.EaseOutExpo)]
    [InlineData(EaseType.EaseInOutQuint)]
    [InlineData(EaseType.EaseOutBack)]
    [InlineData(EaseType.EaseOutElastic)]
    [InlineData(EaseType.Spring)]
    public void ValueTween_ReachesItsEndValueExactly_OnTheFrameItsTimeRunsOut(EaseType ease)
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("menu");
        var values = new List<float>();
        // OnUpdate takes a delegate here and a method name in other tests, so the cast is needed
        // to give the method group a delegate type.
        var tween = Tweens.ValueTo(obj, 0.1f, 0.7f, new TweenOptions { TimeSeconds = 0.5f, Ease = ease, OnUpdate = (Action<float>)values.Add });

        engine.Step(29); // 29 frames of 1/60 s: just short of 0.5 s
        Assert.True(tween.IsRunning);
        Assert.NotEqual(0.7f, values[^1]);

        // This 30th step reaches 0.5 s. The last value must be exactly 0.7, which start plus
        // difference times curve might miss by a rounding error.
        engine.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(0.7f, values[^1]);
        // There is one call per frame, the last one included, and none when the tween is created.
        Assert.Equal(30, values.Count);

        engine.Step(5);
        Assert.Equal(30, values.Count); // a finished tween calls nothing more
    }

    [Theory]
    [InlineData(TweenKind.MoveTo)]
    [InlineData(TweenKind.MoveBy)]
    [InlineData(TweenKind.ScaleTo)]
    public void TransformTweens_LandExactlyOnTheirTarget(TweenKind kind)
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("tape");
        // An uneven starting position makes rounding errors visible, since the result is compared
        // without tolerance.
        obj.Transform.Position = new Vector3(0.3f, -1.7f, 0f);
        var o = new TweenOptions { TimeSeconds = 0.4f, Ease = EaseType.EaseInOutQuint };
        var tween = kind switch
        {
            TweenKind.MoveTo => Tweens.MoveTo(obj, new Vector3(7.1f, 2.9f, 0f), o),
            TweenKind.MoveBy => Tweens.MoveBy(obj, new Vector3(-24f, 0.1f, 0f), o),
            _ => Tweens.ScaleTo(obj, new Vector3(1.05f, 1.05f, 1.05f), o),
        };

        // The tween needs about 24 frames; the limit of 100 makes a tween that never ends fail
        // instead of hang.
        engine.StepUntil(() => !tween.IsRunning, 100, "the tween to end");

        var expected = kind switch
        {
            TweenKind.MoveTo => new Vector3(7.1f, 2.9f, 0f),
            TweenKind.MoveBy => new Vector3(0.3f, -1.7f, 0f) + new Vector3(-24f, 0.1f, 0f),
            _ => new Vector3(1.05f, 1.05f, 1.05f),
        };
        Assert.True(tween.IsComplete);
        Assert.Equal(expected, kind == TweenKind.ScaleTo ? obj.Transform.LocalScale : obj.Transform.Position);
    }

    [Theory]
    [InlineData(EaseType.Linear, 0.25)]
    [InlineData(EaseType.EaseInCubic, 0.5)]
    [InlineData(EaseType.EaseOutQuint, 0.8)]
    public void JumpTo_PutsTheValueExactlyWhereTheCurveSays(EaseType ease, double fraction)
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("camera");
        var tween = Tweens.ValueTo(obj, 2f, 6f, new TweenOptions { TimeSeconds = 2f, Ease = ease });

        // JumpTo takes seconds, not a fraction: 0.25 of the 2 s duration is 0.5 s, which on the
        // linear curve gives 2 + 4 * 0.25 = 3.
        tween.JumpTo(2.0 * fraction);

        Assert.Equal(2f + 4f * Ease.Evaluate(ease, (float)fraction), tween.Value);
    }

    [Fact]
    public void ATweenWithoutEase_UsesTheLibraryDefault()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("button");
        var tween = Tweens.ScaleTo(obj, new Vector3(1.2f, 1.2f, 1.2f), new TweenOptions { TimeSeconds = 1f });

        tween.JumpTo(0.3);

        Assert.Equal(EaseType.EaseOutExpo, tween.Ease);
        // The scale starts at 1, so only the difference of 0.2 is eased. The jump writes to the
        // transform at once, without a step.
        Assert.Equal(1f + 0.2f * Ease.Evaluate(EaseType.EaseOutExpo, 0.3f), obj.Transform.LocalScale.X, 6);
    }

    [Fact]
    public void Delay_HoldsTheTweenBack_AndAMoveByStartsFromWhereTheObjectIsWhenTheDelayEnds()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("tape");
        var handlers = obj.AddComponent<Handlers>();
        var tween = Tweens.MoveBy(obj, new Vector3(10f, 0f, 0f),
            new TweenOptions { TimeSeconds = 0.5f, DelaySeconds = 0.25f, Ease = EaseType.Linear, OnUpdate = "ControlBlitz" });

        engine.Step(14); // 0.233 s: still waiting
        // The start is read when the delay ends, so the move must finish at 1 + 10 = 11 and keep
        // the new Y of 2.
        obj.Transform.Position = new Vector3(1f, 2f, 0f); // something else moved it meanwhile
        Assert.False(tween.HasStarted);
        Assert.Empty(handlers.Updates);

        engine.Step(2); // 0.267 s: moving
        Assert.True(tween.HasStarted);
        // Two frames later the move is about 0.017 s in: 10 * 0.017 / 0.5 puts X near 1.33.
        Assert.InRange(obj.Transform.Position.X, 1f, 1.5f);

        engine.StepUntil(() => !tween.IsRunning, 100, "the delayed move to end");
        Assert.Equal(new Vector3(11f, 2f, 0f), obj.Transform.Position);
        // Elapsed time includes the delay, 0.25 + 0.5 = 0.75, and may run over by up to one frame.
        Assert.InRange(tween.ElapsedSeconds, 0.75, 0.75 + Frame);
    }

    [Fact]
    public void PingPong_RunsBackAndForth_AndNeverCompletes()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("playButton");
        var tween = Tweens.ValueTo(obj, 0f, 10f, new TweenOptions { TimeSeconds = 1f, Ease = EaseType.Linear, Loop = LoopType.PingPong });

        // The jumps are in total seconds across all legs, so 1.25 lies a quarter into the way
        // back: 10 - 2.5 = 7.5.
        tween.JumpTo(0.25);
        Assert.Equal(2.5f, tween.Value);
        tween.JumpTo(1.0);
        Assert.Equal(10f, tween.Value);
        tween.JumpTo(1.25);
        Assert.Equal(7.5f, tween.Value, 5); // on its way back
        tween.JumpTo(2.0);
        Assert.Equal(0f, tween.Value);
        tween.JumpTo(2.25);
        Assert.Equal(2.5f, tween.Value, 5); // and out again

        // Five more seconds cover several legs, none of which may mark the tween as complete.
        engine.StepSeconds(5f);
        Assert.True(tween.IsRunning);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Loop_StartsOverFromTheBeginning()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("pulse");
        var tween = Tweens.ValueTo(obj, 0f, 10f, new TweenOptions { TimeSeconds = 1f, Ease = EaseType.Linear, Loop = LoopType.Loop });

        // A quarter into the second pass the value is 2.5 again, where a ping-pong tween would be
        // at 7.5.
        tween.JumpTo(1.25);

        Assert.Equal(2.5f, tween.Value, 5);
        Assert.True(tween.IsRunning);
    }

    [Fact]
    public void StoppingByName_StopsOnlyThatTween()
    {
        using var engine = new TestEngine();
        var van = new SceneObject("van");
        var other = new SceneObject("other");
        // Each call makes a fresh options object, so the tweens have nothing in common but the
        // name.
        var o = new Func<string, TweenOptions>(name => new TweenOptions { TimeSeconds = 2f, Name = name });
        var volume = Tweens.ValueTo(van, 0f, 1f, o("volume"));
        var reveal = Tweens.ValueTo(van, 0f, 1f, o("reveal"));
        var elsewhere = Tweens.ValueTo(other, 0f, 1f, o("volume"));
        engine.Step(3);

        // Object and name must both match: the same name on the other object and the other name on
        // this one keep running.
        Tweens.Stop(van, "volume");
        engine.Step(3);

        Assert.False(volume.IsRunning);
        // A stopped tween is neither running nor complete, so callers can tell a cut-off from a
        // natural end.
        Assert.False(volume.IsComplete);
        Assert.True(reveal.IsRunning);
        Assert.True(elsewhere.IsRunning);
        // The stopped tween stays at three frames while the other has had six.
        Assert.True(reveal.ElapsedSeconds > volume.ElapsedSeconds);

        // Without an object, the name is matched across the scene.
        Tweens.StopByName("volume");
        Assert.False(elsewhere.IsRunning);
        Assert.True(reveal.IsRunning);

        // Without a name, everything on the object stops, and the count is zero at once, before
        // another step.
        Tweens.Stop(van);
        Assert.False(reveal.IsRunning);
        Assert.Equal(0, Tweens.Count(van));
    }

    [Fact]
    public void ANewPunch_CancelsARunningShakeOfTheSameName_AndRestsWhereTheShakeFoundTheRotation()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("camera");
        // A rest angle other than zero tells a return to the found rotation from a plain reset.
        camera.Transform.LocalRotation = 3f;
        var shake = Tweens.ShakeRotation(camera, 8f, new TweenOptions { TimeSeconds = 1f, Name = "cameraPunches" });
        var unrelated = Tweens.ShakeRotation(new SceneObject("sign"), 8f, new TweenOptions { TimeSeconds = 1f, Name = "cameraPunches" });
        engine.Step(6);
        Assert.NotEqual(3f, camera.Transform.LocalRotation); // mid-shake

        // Starting the punch must first undo the shake's current offset. Otherwise the punch would
        // take a mid-shake angle as its rest and leave the camera tilted. The equality check below
        // runs before any step to prove this.
        var punch = Tweens.PunchRotation(camera, 5f, new TweenOptions { TimeSeconds = 0.5f, Name = "cameraPunches" });

        Assert.False(shake.IsRunning);
        Assert.True(unrelated.IsRunning, "only the same object's effect of that name is cut");
        Assert.Equal(3f, camera.Transform.LocalRotation);

        engine.Step(3);
        // The punch adds at most 5 to the rest angle of 3, hence 8 plus a little slack; the lower
        // bound shows that it really swings.
        Assert.InRange(camera.Transform.LocalRotation, 3.5f, 8.01f); // swinging out
        engine.StepUntil(() => !punch.IsRunning, 100, "the punch to end");
        Assert.Equal(3f, camera.Transform.LocalRotation);
    }

    [Fact]
    public void AFinishedEffectPassedBack_StartsAgainFromScratch_WhereTheRotationIsNow()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("camera");
        var options = new TweenOptions { TimeSeconds = 0.5f, Name = "cameraPunches" };
        var first = Tweens.PunchRotation(camera, 5f, options);
        engine.StepUntil(() => !first.IsRunning, 100, "the first punch to end");
        Assert.True(first.IsComplete);

        camera.Transform.LocalRotation = 2f;
        // A finished punch is handed back for a shake, so kind, flags and elapsed time must all
        // look new. The rest angle must be the current 2, not the one from the first run.
        var again = Tweens.ShakeRotation(camera, 5f, options, reuse: first);

        Assert.Equal(TweenKind.ShakeRotation, again.Kind);
        Assert.True(again.IsRunning);
        Assert.False(again.IsComplete);
        Assert.False(again.HasStarted);
        Assert.Equal(0.0, again.ElapsedSeconds);
        engine.Step(3);
        Assert.NotEqual(2f, camera.Transform.LocalRotation);
        // The three steps above count towards the total. Half a second is 30 frames, and the band
        // allows one frame of rounding either way.
        int frames = 3;
        while (again.IsRunning && frames < 100) { engine.Step(); frames++; }
        Assert.InRange(frames, 29, 31);
        Assert.True(again.IsComplete);
        Assert.Equal(2f, camera.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(false)] // cut off by the new effect while it runs
    [InlineData(true)]  // stopped just before, in the same moment
    public void AnEffectPassedBackBeforeItLeftTheRunner_IsNotTaken_AndTheNewOneRunsItsWholeTime(bool stopFirst)
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("camera");
        var options = new TweenOptions { TimeSeconds = 0.5f, Name = "cameraPunches" };
        var punch = Tweens.PunchRotation(camera, 5f, options);
        engine.Step(3);
        if (stopFirst) Tweens.Stop(camera, "cameraPunches");

        // No step has passed since the punch was cut or stopped. The checks below need the old
        // tween stopped and the new one running, which a single object could not satisfy.
        var again = Tweens.PunchRotation(camera, 5f, options, reuse: punch);
        float rest = camera.Transform.LocalRotation;

        Assert.False(punch.IsRunning);
        Assert.True(again.IsRunning);
        // The count covers running tweens only, so the cut-off punch no longer shows.
        Assert.Equal(1, Tweens.Count(camera));
        int frames = 0;
        while (again.IsRunning && frames < 100) { engine.Step(); frames++; }
        Assert.InRange(frames, 29, 31);
        // The rest is read straight after the start, before the first swing, and the effect must
        // come back to exactly that.
        Assert.Equal(rest, camera.Transform.LocalRotation);
    }

    [Fact]
    public void ShakeAndPunchWithDifferentNames_BothRun()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("camera");
        // The names differ, so neither effect cancels the other. The amount may be a plain number
        // or a vector.
        var shake = Tweens.ShakeRotation(camera, TweenArgs.Hash("amount", 4f, "time", 1f, "name", "impact"));
        var punch = Tweens.PunchRotation(camera, TweenArgs.Hash("amount", new Vector3(0f, 0f, 6f), "time", 1f, "name", "boost"));

        engine.Step(10);

        Assert.True(shake.IsRunning);
        Assert.True(punch.IsRunning);
    }

    [Fact]
    public void ShakesReplay_ForTheSameSeed()
    {
        float[] Run()
        {
            // Each run has its own engine with the same seed and disposes of it before the next
            // run starts. The angles are compared one by one without tolerance, so any other
            // source of randomness would show.
            using var engine = new TestEngine(seed: 7);
            var camera = new SceneObject("camera");
            Tweens.ShakeRotation(camera, 5f, new TweenOptions { TimeSeconds = 1f });
            var angles = new float[20];
            for (int i = 0; i < angles.Length; i++) { engine.Step(); angles[i] = camera.Transform.LocalRotation; }
            return angles;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void TimeScaleZero_FreezesGameTimeTweens_ButNotRealTimeOnes()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("pauseMenu");
        var gameTime = Tweens.ValueTo(obj, 0f, 1f, new TweenOptions { TimeSeconds = 1f });
        var realTime = Tweens.ValueTo(obj, TweenArgs.Hash("from", 0f, "to", 1f, "time", 1f, "ignoretimescale", true));
        // Both tweens get six frames of normal time first, so the frozen one stops partway instead
        // of at zero.
        engine.Step(6);
        double frozenAt = gameTime.ElapsedSeconds;
        float frozenValue = gameTime.Value;

        engine.Context.Time.TimeScale = 0f;
        engine.Step(30);

        Assert.Equal(frozenAt, gameTime.ElapsedSeconds);
        Assert.Equal(frozenValue, gameTime.Value);
        // Real time has seen 6 + 30 = 36 frames; the tolerance covers the error of summing them as
        // floats.
        Assert.InRange(realTime.ElapsedSeconds, 36 * Frame - 1e-4, 36 * Frame + 1e-4);

        // This makes 66 frames, past the 60 that the real-time tween needs.
        engine.Step(30);
        Assert.True(realTime.IsComplete);
        Assert.True(gameTime.IsRunning);
    }

    [Fact]
    public void OnCompleteByMethodName_ReachesTheHandler_OnTheTweenedObjectOrAGivenTarget()
    {
        using var engine = new TestEngine();
        var menu = new SceneObject("menu");
        var menuHandlers = menu.AddComponent<Handlers>();
        var cameraTarget = new SceneObject("cameraTarget");
        var targetHandlers = cameraTarget.AddComponent<Handlers>();

        Tweens.ValueTo(menu, TweenArgs.Hash("from", 0f, "to", 1f, "time", 0.2f, "oncomplete", "OnFadeComplete"));
        // The menu has an OnPanComplete too, so the last check on its count shows that the given
        // target replaces the tweened object in the lookup.
        Tweens.ValueTo(menu, TweenArgs.Hash("from", 0f, "to", 1f, "time", 0.3f,
            "oncomplete", "OnPanComplete", "oncompletetarget", cameraTarget, "oncompleteparams", "pan"));

        // This lands between the two end times of 0.2 s and 0.3 s, so only the first completion
        // may have fired.
        engine.StepSeconds(0.21f);
        Assert.Equal(1, menuHandlers.Completions);
        Assert.Equal(0, targetHandlers.Completions);

        engine.StepSeconds(0.1f);
        Assert.Equal(1, targetHandlers.Completions);
        Assert.Equal("pan", targetHandlers.CompletionArgument);
        Assert.Equal(1, menuHandlers.Completions);
    }

    [Fact]
    public void OnUpdateByMethodName_HandsEveryValueToTheHandler()
    {
        using var engine = new TestEngine();
        var menu = new SceneObject("gameover");
        var handlers = menu.AddComponent<Handlers>();
        var tween = Tweens.ValueTo(menu, TweenArgs.Hash("from", 0f, "to", 2f, "time", 0.5f, "easetype", "easeOutQuint", "onupdate", "ControlBlitz"));

        engine.StepUntil(() => !tween.IsRunning, 100, "the flash tween to end");

        // Half a second is 30 frames with one update each, the final one included.
        Assert.Equal(30, handlers.Updates.Count);
        Assert.Equal(2f, handlers.Updates[^1]);
        // A quintic ease-out never turns back, so a falling value would mean updates out of order
        // or miscalculated.
        for (int i = 1; i < handlers.Updates.Count; i++) Assert.True(handlers.Updates[i] >= handlers.Updates[i - 1]);
    }

    [Fact]
    public void AMissingHandler_IsLoggedOnce()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("menu");
        obj.AddComponent<Handlers>();
        // The tween lasts about six frames, so the missing update handler is wanted repeatedly,
        // yet only one message may appear.
        Tweens.ValueTo(obj, TweenArgs.Hash("from", 0f, "to", 1f, "time", 0.1f, "onupdate", "NoSuchHandler", "oncomplete", "NoSuchEither"));

        engine.Step(10);

        Assert.Single(engine.Log.Tail, e => e.Message.Contains("\"NoSuchHandler\""));
        Assert.Single(engine.Log.Tail, e => e.Message.Contains("\"NoSuchEither\""));
    }

    [Fact]
    public void DestroyingTheObject_StopsItsTweens_WithoutCallingThem()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("van");
        int completions = 0;
        var tween = Tweens.MoveBy(obj, new Vector3(5f, 0f, 0f), new TweenOptions { TimeSeconds = 0.5f, OnComplete = (Action)(() => completions++) });
        engine.Step(5);

        SceneObject.Destroy(obj);
        // Only 5 of 30 frames had passed, so a tween that survived would have completed well
        // within these 60.
        engine.Step(60);

        Assert.False(tween.IsRunning);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void ATweenOnAnInactiveObject_WaitsUntilItIsActiveAgain()
    {
        using var engine = new TestEngine();
        var meter = new SceneObject("sheepActive");
        var tween = Tweens.ScaleTo(meter, new Vector3(1f, 1f, 1f), new TweenOptions { TimeSeconds = 0.25f, Ease = EaseType.EaseOutQuint });
        engine.Step(3);
        double before = tween.ElapsedSeconds;

        meter.SetActive(false);
        // The tween needs 15 frames in all, so it would have finished during these 30 if
        // inactivity did not hold it.
        engine.Step(30);
        Assert.Equal(before, tween.ElapsedSeconds);

        meter.SetActive(true);
        engine.Step(30);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void ANewScale_ReplacesARunningScaleOnTheSameObject()
    {
        using var engine = new TestEngine();
        var button = new SceneObject("button");
        var down = Tweens.ScaleTo(button, new Vector3(1.2f, 1.2f, 1.2f), new TweenOptions { TimeSeconds = 0.3f });
        engine.Step(5);

        // Neither tween has a name, so the replacement goes by kind and object. If the first kept
        // running it would end after this one and leave the scale at 1.2.
        var up = Tweens.ScaleTo(button, Vector3.One, new TweenOptions { TimeSeconds = 0.1f });
        engine.Step(30);

        Assert.False(down.IsRunning);
        Assert.False(down.IsComplete);
        Assert.True(up.IsComplete);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void ATweenStartedDuringUpdate_TakesItsFirstStepInTheNextFrame()
    {
        using var engine = new TestEngine();
        var starter = new SceneObject("starter").AddComponent<StartsTweenInUpdate>();

        engine.Step();
        // The tween was begun in this frame's Update, so it has not advanced yet; the 59 steps
        // that follow are its first 59.
        Assert.Equal(0.0, starter.Begun!.ElapsedSeconds);

        engine.Step(59);
        Assert.Equal(59 * (double)Frame, starter.Begun.ElapsedSeconds, 6);
        // The tween is linear from 0 to 1 over one second, so its value equals the elapsed
        // seconds.
        Assert.Equal(59f / 60f, starter.Begun.Value, 4);
    }

    [Fact]
    public void ArgsTable_MapsOntoTheTypedOptions()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("startMenuPlay");

        // The table takes loosely typed values: a double for the time, an integer for the delay,
        // and text for loop and ease. All must arrive as the typed properties checked below.
        var tween = Tweens.ScaleTo(obj, new TweenArgs
        {
            { "scale", new Vector3(1.05f, 1.05f, 1.05f) },
            { "time", 0.5 },
            { "delay", 1 },
            { "looptype", "pingPong" },
            { "easetype", "easeOutQuint" },
            { "name", "pulse" },
            { "ignoretimescale", true },
        });

        Assert.Equal(0.5f, tween.DurationSeconds);
        Assert.Equal(1f, tween.DelaySeconds);
        Assert.Equal(LoopType.PingPong, tween.Loop);
        Assert.Equal(EaseType.EaseOutQuint, tween.Ease);
        Assert.Equal("pulse", tween.Name);
        Assert.True(tween.IgnoreTimeScale);
        // The tween can be found by name at once, before any step and while its delay is pending.
        Assert.Same(tween, Tweens.Find(obj, "pulse"));
    }

    [Fact]
    public void BadArgs_AreLoggedAndFallBack()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("menu");

        // An unknown ease, loop type or key costs only that entry: each is logged as a warning and
        // the tween still runs on defaults.
        var odd = Tweens.ValueTo(obj, TweenArgs.Hash("from", 0f, "to", 1f, "easetype", "easeOutWobble", "looptype", "sideways", "colour", 3));
        // Without an end value there is nothing to run, but the caller still gets a tween object,
        // one that is not running.
        var missingTo = Tweens.ValueTo(obj, TweenArgs.Hash("from", 0f, "time", 1f));

        Assert.Equal(Ease.Default, odd.Ease);
        Assert.Equal(LoopType.None, odd.Loop);
        Assert.True(odd.IsRunning);
        Assert.False(missingTo.IsRunning);
        Assert.True(engine.Log.Contains("easeOutWobble", LogLevel.Warning));
        Assert.True(engine.Log.Contains("sideways", LogLevel.Warning));
        Assert.True(engine.Log.Contains("\"colour\"", LogLevel.Warning));
        Assert.True(engine.Log.Contains("needs both \"from\" and \"to\"", LogLevel.Warning));
    }

    [Fact]
    public void LocalMoves_WorkInTheParentsSpace()
    {
        using var engine = new TestEngine();
        var parent = new SceneObject("canvas");
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        var child = new SceneObject("tape");
        // The child keeps its local position of zero, so it now stands at the parent's 100 in
        // world space.
        child.Transform.SetParent(parent.Transform, keepWorldPosition: false);

        // Only x is given, so y and z must stay as they are. In the parent's space 3 becomes 103
        // in the world.
        var tween = Tweens.MoveTo(child, TweenArgs.Hash("x", 3f, "time", 0.1f, "islocal", true));
        engine.StepUntil(() => !tween.IsRunning, 30, "the local move to end");

        Assert.Equal(new Vector3(3f, 0f, 0f), child.Transform.LocalPosition);
        Assert.Equal(103f, child.Transform.Position.X);
    }
}
