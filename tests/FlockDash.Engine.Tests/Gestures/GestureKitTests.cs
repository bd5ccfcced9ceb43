/*
 * Feeds made-up pointers to the gesture kit and checks how it drives its recognizers. A test
 * queues pointer events, steps the engine so that the kit hands out the touches, and then reads
 * what DragRecognizer wrote down. The recognizer decides when it begins, recognizes or fails,
 * while the kit reports those changes and returns it to Possible. Each test has its own engine and
 * therefore its own kit.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Gestures;

public class GestureKitTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    private GestureKit Kit => _engine.Context.GetService<GestureKit>();
    private InputState In => _engine.Context.Input;

    /// <summary>Three fingers that land together and drag the first one 100 px: a stand-in for the parent gate's swipe.</summary>
    private sealed class DragRecognizer : GestureRecognizer
    {
        public int Fingers = 3;
        public bool Claim;
        public int BeganCalls, Recognitions;
        /// <summary>
        /// One entry per move call that arrives while Began, so it shows both how many calls came
        /// and which finger led the list.
        /// </summary>
        public readonly List<int> FirstFingerPerMove = new();
        public readonly List<GestureRecognizerState> States = new();
        public Action? OnRecognized;

        public DragRecognizer()
        {
            StateChanged += (_, _, now) => States.Add(now);
            Recognized += _ => { Recognitions++; OnRecognized?.Invoke(); };
        }

        protected override bool TouchesBegan(List<GestureTouch> touches)
        {
            // Counted before any check, so declined offers show up too.
            BeganCalls++;
            TrackedTouches.Clear();
            if (State != GestureRecognizerState.Possible) return false;
            TrackedTouches.AddRange(touches);
            // A wrong count leaves the state at Possible, and TouchesMoved then ignores whatever
            // these fingers do.
            if (touches.Count != Fingers) return false;
            State = GestureRecognizerState.Began;
            // True keeps these touches from the recognizers added later.
            return Claim;
        }

        protected override void TouchesMoved(List<GestureTouch> touches)
        {
            if (State != GestureRecognizerState.Began) return;
            FirstFingerPerMove.Add(touches[0].FingerId);
            // Measured from where the first finger landed, not from the last move, so slow drags
            // add up. Exactly 100 px is enough.
            if (Vector2.Distance(touches[0].StartPosition, touches[0].Position) >= 100) State = GestureRecognizerState.Recognized;
        }

        protected override void TouchesEnded(List<GestureTouch> touches) => State = GestureRecognizerState.FailedOrEnded;
    }

    private void ThreeDown(float x = 100)
    {
        for (int f = 0; f < 3; f++) In.PointerDown(f, new Vector2(x + f * 40, 300));
    }

    private void MoveAll(float dx)
    {
        // Positions count from the landing points of ThreeDown with its default x and do not add
        // up over calls: MoveAll(50) and then MoveAll(120) leaves the first finger 120 px from its
        // start, not 170.
        for (int f = 0; f < 3; f++) In.PointerMove(f, new Vector2(100 + f * 40 + dx, 300));
    }

    [Fact]
    public void QualifyingDrag_GoesBeganRecognizedAndBackToPossible_FiringOnce()
    {
        var r = new DragRecognizer();
        Kit.AddRecognizer(r);
        ThreeDown();
        _engine.Step();
        Assert.Equal(GestureRecognizerState.Began, r.State);
        MoveAll(50); _engine.Step();
        MoveAll(120); _engine.Step();
        // The last two states come from the same frame. The kit resets a recognized gesture at
        // once, so no further step is needed to see Possible.
        Assert.Equal(new[] { GestureRecognizerState.Began, GestureRecognizerState.Recognized, GestureRecognizerState.Possible }, r.States);
        Assert.Equal(1, r.Recognitions);
        Assert.Empty(r.TrackedTouches);
    }

    [Fact]
    public void FingersLiftedBeforeTheDragQualifies_FailAndReset()
    {
        var r = new DragRecognizer();
        Kit.AddRecognizer(r);
        ThreeDown(); _engine.Step();
        MoveAll(30); _engine.Step();
        // Lifted where the 30 px drag left them, so the release adds no distance that could
        // qualify.
        for (int f = 0; f < 3; f++) In.PointerUp(f, new Vector2(130 + f * 40, 300));
        _engine.Step();
        Assert.Equal(new[] { GestureRecognizerState.Began, GestureRecognizerState.FailedOrEnded, GestureRecognizerState.Possible }, r.States);
        Assert.Equal(0, r.Recognitions);
    }

    [Fact]
    public void WrongNumberOfFingers_IsDeclined_AndTheRecognizerStaysPossible()
    {
        var r = new DragRecognizer();
        Kit.AddRecognizer(r);
        In.PointerDown(0, new Vector2(10, 10));
        In.PointerDown(1, new Vector2(50, 10));
        _engine.Step();
        // 290 px would be far enough for a recognizer that had begun, so only the finger count can
        // hold this one back.
        In.PointerMove(0, new Vector2(300, 10));
        _engine.Step();
        Assert.Equal(GestureRecognizerState.Possible, r.State);
        Assert.Empty(r.FirstFingerPerMove);
    }

    [Fact]
    public void MovedTouches_AreTheTrackedOnesInTheirOwnOrder_EvenWhenOnlyOneMoved()
    {
        var r = new DragRecognizer();
        Kit.AddRecognizer(r);
        ThreeDown(); _engine.Step();
        In.PointerMove(2, new Vector2(400, 300)); // only the last finger moves
        _engine.Step();
        MoveAll(20); _engine.Step();
        // Finger 0 leads both calls although only finger 2 moved in the first. The kit passes the
        // whole tracked list, which lets a recognizer rely on touches[0] staying the same finger.
        Assert.Equal(new[] { 0, 0 }, r.FirstFingerPerMove);
    }

    [Fact]
    public void ManualUpdate_FeedsEachFrameOnce_AndNothingWithoutIt()
    {
        var r = new DragRecognizer();
        Kit.AutoUpdate = false;
        Kit.AddRecognizer(r);
        ThreeDown();
        _engine.Step();
        Assert.Equal(0, r.BeganCalls);
        Assert.Equal(GestureRecognizerState.Possible, r.State);

        // the parent gate drives the kit from its own Update
        var driver = new SceneObject("Gate").AddComponent<KitDriver>();
        driver.Kit = Kit;
        // Fingers 1 and 2 stay down while three new ones land in the next frame. The recognizer
        // begins only on exactly three touches, so it must be offered the new ones alone, not all
        // five. The single Began call also shows that the driver's second update did nothing.
        In.PointerUp(0, new Vector2(100, 300)); _engine.Step();
        In.PointerDown(5, new Vector2(1, 1)); In.PointerDown(6, new Vector2(2, 2)); In.PointerDown(7, new Vector2(3, 3));
        _engine.Step();
        Assert.Equal(1, r.BeganCalls);
        Assert.Equal(GestureRecognizerState.Began, r.State);
    }

    private sealed class KitDriver : Behaviour
    {
        public GestureKit? Kit;
        protected override void Update()
        {
            Kit!.Update();
            Kit.Update(); // a second call in the same frame is ignored
        }
    }

    [Fact]
    public void RemovingAllRecognizersFromTheRecognizedEvent_StopsFeedingThem()
    {
        var first = new DragRecognizer();
        var second = new DragRecognizer();
        // The list is emptied from inside an event raised while the kit is working through it, so
        // the kit has to cope with recognizers vanishing in the middle of a frame.
        first.OnRecognized = () => Kit.RemoveAllRecognizers();
        Kit.AddRecognizer(first);
        Kit.AddRecognizer(second);
        ThreeDown(); _engine.Step();
        Assert.Equal(GestureRecognizerState.Began, second.State);
        MoveAll(150); _engine.Step();
        Assert.Equal(1, first.Recognitions);
        Assert.Equal(0, Kit.RecognizerCount);
        // the second one was removed before its turn this frame: it saw no move
        Assert.Empty(second.FirstFingerPerMove);
        // Removal also clears the recognizer's link back to the kit.
        Assert.Null(second.Kit);
    }

    [Fact]
    public void ClaimedTouches_AreNotOfferedToLaterRecognizers()
    {
        var greedy = new DragRecognizer { Claim = true };
        var later = new DragRecognizer();
        // Recognizers are offered touches in the order they were added, so the claiming one has to
        // go in first.
        Kit.AddRecognizer(greedy);
        Kit.AddRecognizer(later);
        ThreeDown(); _engine.Step();
        Assert.Equal(GestureRecognizerState.Began, greedy.State);
        Assert.Equal(0, later.BeganCalls);
    }

    [Fact]
    public void KitReportsEveryStateChange_OfItsRecognizers()
    {
        var seen = new List<string>();
        Kit.RecognizerStateChanged += (r, from, to) => seen.Add($"{from}->{to}");
        Kit.AddRecognizer(new DragRecognizer());
        ThreeDown(); _engine.Step();
        MoveAll(200); _engine.Step();
        Assert.Equal(new[] { "Possible->Began", "Began->Recognized", "Recognized->Possible" }, seen);
    }
}
