/*
 * Writes down the order of callbacks within a frame and compares it with a fixed list. Phases logs
 * each callback with its frame number, and the tests step the engine and pick out one frame at a
 * time. The first test brings physics, a camera and a render hook together on one object, so that
 * a single log covers the whole frame. The others cover an object created late in a frame and the
 * cap on physics steps.
 */
using System.Collections;
using FlockDash.Engine.Tests.Physics;
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Loop;

/// <summary>One behaviour that takes part in every phase of a frame and writes down when.</summary>
public sealed class FrameOrderTests : IDisposable
{
    // 1/50 s frames owe exactly one physics step each
    private const float FrameSeconds = 0.02f;
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    private sealed class Phases : Behaviour
    {
        public readonly List<(int Frame, string What)> Log = new();
        /// <summary>
        /// No frame has this number, so the object lives on unless a test sets another.
        /// </summary>
        public int DestroyInFrame = -1;

        private void Add(string what) => Log.Add((Time.FrameCount, what));

        protected override void Start()
        {
            Add("Start");
            StartCoroutine(Waits());
            // The delay is shorter than one 0.02 s frame, so the call is due in the frame after
            // Start. The 10 s tween below outlasts the test.
            Invoke(() => Add("delayed call"), 0.01f);
            Tweens.ValueTo(SceneObject, 0f, 1f, new TweenOptions { TimeSeconds = 10f, OnUpdate = (Action<float>)(_ => Add("tween")) });
        }

        private IEnumerator Waits()
        {
            yield return null;
            Add("routine: next frame");
            yield return WaitForEndOfFrame.Instance;
            Add("routine: end of frame");
        }

        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void OnTriggerEnter2D(Collider2D other) => Add("OnTriggerEnter2D");
        protected override void OnTriggerStay2D(Collider2D other) => Add("OnTriggerStay2D");

        protected override void Update()
        {
            Add("Update");
            // Destroying only marks the object: LateUpdate, drawing and the end-of-frame routine
            // still run, and OnDisable and OnDestroy come last.
            if (Time.FrameCount == DestroyInFrame) SceneObject.Destroy(SceneObject);
        }

        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnBecameVisible() => Add("OnBecameVisible");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");

        public string[] In(int frame) => Log.Where(l => l.Frame == frame).Select(l => l.What).ToArray();
    }

    [Fact]
    public void AFrame_RunsPhysicsContactsStartUpdateRoutinesCallsTweensLateUpdateDrawingEndOfFrameAndTeardown_InThatOrder()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        // The trigger sits where the ball is, so they overlap from the first physics step: enter
        // in frame 1, stay in frame 2. Gravity is off to keep the ball there.
        PhysicsScene.StaticBox(Vector2.Zero, new Vector2(2f, 2f), trigger: true, name: "Gate");

        var ball = PhysicsScene.Ball(Vector2.Zero, 0.25f, "Runner");
        ball.GravityScale = 0f;
        // OnBecameVisible needs something to draw in view of the camera, hence the sprite at the
        // centre.
        ball.SceneObject.AddComponent<SpriteRenderer>().Sprite = new Sprite("runner", 50, 50);
        var phases = ball.SceneObject.AddComponent<Phases>();
        phases.DestroyInFrame = 2;
        // The hook belongs to the loop and not to the object, so it goes on logging after the
        // object is destroyed. That is why frame 3 holds nothing but "drawing".
        _engine.Context.Loop.Render = () => phases.Log.Add((Time.FrameCount, "drawing"));

        _engine.Step(3, FrameSeconds);

        Assert.Equal(new[]
        {
            // a tween takes its first step in the frame after it was started
            "Start", "FixedUpdate", "OnTriggerEnter2D", "Update", "LateUpdate", "OnBecameVisible", "drawing",
        }, phases.In(1));
        Assert.Equal(new[]
        {
            "FixedUpdate", "OnTriggerStay2D", "Update", "routine: next frame", "delayed call", "tween", "LateUpdate", "drawing",
            "routine: end of frame", "OnDisable", "OnDestroy",
        }, phases.In(2));
        Assert.Equal(new[] { "drawing" }, phases.In(3));
    }

    [Fact]
    public void AnObjectMadeAfterTheFrameUpdates_StartsBeforeItsFirstPhysicsStep()
    {
        Phases? late = null;
        _engine.Context.GetService<FrameCallbacks>().AfterLateUpdate += () =>
        {
            // The callback runs each frame, and the null check keeps it to one object. Made after
            // the updates of frame 1, it has its first full frame in frame 2.
            if (late == null) late = new SceneObject("late").AddComponent<Phases>();
        };
        _engine.Step(2, FrameSeconds);
        Assert.Equal(new[] { "Start", "FixedUpdate", "Update", "LateUpdate" }, late!.In(2));
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void AHitchLongerThanTheStepCap_RunsOnlyTheCappedSteps_AndDropsTheRest()
    {
        var time = _engine.Context.Time;
        // Raised so that the 1 s hitch gets through whole. With the default limit the frame would
        // be cut to 0.1 s, or 6 steps, and the cap of 8 would never be reached.
        time.MaximumDeltaTime = 2f;
        time.MaximumFixedStepsPerFrame = 8;
        var counter = new SceneObject("counter").AddComponent<StepCounter>();

        _engine.Step(1, 1f); // owes 60 steps
        Assert.Equal(8, counter.Steps);
        // Game time moves on by the full second although only 8 of the 60 steps ran, and the
        // emptied accumulator shows that the other 52 are gone.
        Assert.Equal(1.0, time.GameTime, 5);
        Assert.Equal(0f, time.FixedAccumulator);

        _engine.Step(1, 1f / 60f); // back to one step a frame: the dropped time is not paid later
        Assert.Equal(9, counter.Steps);
    }
}
