/*
 * Feeds touches through the engine's input and checks which element receives them. The topmost
 * image that accepts raycasts takes the hit, and the event then goes to the nearest handler on
 * that element or up its parents; it does not drop to elements behind. Buttons from UITestScene
 * write what they receive into a list, which the tests compare after Tap or Press has stepped the
 * engine. The canvases have a scale of 1, so touch positions equal canvas units, y-up from the
 * bottom-left corner.
 */
using FlockDash.Engine.Tests.TestSupport;
using static FlockDash.Engine.Tests.UI.UITestScene;

namespace FlockDash.Engine.Tests.UI;

public class PointerEventTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Lies inside both the square from 0 to 200 and the one from 100 to 300, which the tests below
    /// use for their buttons.
    /// </summary>
    private static readonly Vector2 Overlap = new(150, 150);

    [Fact]
    public void PointerDownOnOverlappingButtons_ReachesOnlyTheTopOne()
    {
        var canvas = MakeCanvas();
        var (_, _, below) = MakeButton("Below", canvas.SceneObject, 0, 0, 200, 200);
        var (_, _, above) = MakeButton("Above", canvas.SceneObject, 100, 100, 200, 200); // later sibling: drawn on top
        Tap(_engine, Overlap);
        Assert.Equal(new[] { "down", "up", "click" }, above);
        Assert.Empty(below);

        Tap(_engine, new Vector2(50, 50)); // only the lower one is there
        Assert.Equal(new[] { "down", "up", "click" }, below);
    }

    [Fact]
    public void RaycastTargetOff_LetsThePointerThroughToTheElementBelow()
    {
        var canvas = MakeCanvas();
        var (_, _, below) = MakeButton("Below", canvas.SceneObject, 0, 0, 200, 200);
        var (aboveObj, _, above) = MakeButton("Above", canvas.SceneObject, 100, 100, 200, 200);
        // The pointer hits the image, not the button, so switching off the image alone makes the
        // whole button unreachable.
        aboveObj.GetComponent<UIImage>()!.RaycastTarget = false;
        Tap(_engine, Overlap);
        Assert.Equal(new[] { "down", "up", "click" }, below);
        Assert.Empty(above);
    }

    [Fact]
    public void AnElementWithoutHandlers_StillHidesWhatIsBelowIt()
    {
        var canvas = MakeCanvas();
        var (_, _, below) = MakeButton("Below", canvas.SceneObject, 0, 0, 200, 200);
        // Neither Cover nor its parent has a handler, so the hit is lost; the search goes up the
        // parents and not down to the sibling behind.
        MakeElement("Cover", canvas.SceneObject, 0, 0, 400, 400).AddComponent<UIImage>();
        Tap(_engine, Overlap);
        Assert.Empty(below);
    }

    [Fact]
    public void HigherSortingOrderCanvas_IsOnTop_AndGroupsCanLetPointersThrough()
    {
        // The canvas with the higher order is created first, so being created later cannot be what
        // puts it on top.
        var front = MakeCanvas("Front", sortingOrder: 5);
        var back = MakeCanvas("Back", sortingOrder: 0);
        var (_, _, frontEvents) = MakeButton("FrontButton", front.SceneObject, 0, 0, 200, 200);
        var (_, _, backEvents) = MakeButton("BackButton", back.SceneObject, 0, 0, 200, 200);
        Tap(_engine, Overlap);
        Assert.Equal(3, frontEvents.Count);
        Assert.Empty(backEvents);

        // The group sits on the canvas object and still covers the button beneath it.
        front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(_engine, Overlap);
        // The list keeps the three events of the first tap, so an unchanged count means the second
        // tap added none.
        Assert.Equal(3, frontEvents.Count);
        Assert.Equal(new[] { "down", "up", "click" }, backEvents);
    }

    [Fact]
    public void LiftedAwayFromTheButton_PointerUpStillArrives_ButNoClick()
    {
        var canvas = MakeCanvas();
        var (_, button, events) = MakeButton("Button", canvas.SceneObject, 0, 0, 100, 100);
        _engine.Context.Input.PointerDown(0, new Vector2(50, 50));
        _engine.Step();
        Assert.True(button.IsPressed);
        // The press colours Tint, which goes back to white on release even when the finger is
        // lifted elsewhere.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 1f), button.GetComponent<UIImage>()!.Tint);
        _engine.Context.Input.PointerUp(0, new Vector2(500, 500));
        _engine.Step();
        // The release goes to the element that took the press, although the finger is now at (500,
        // 500). Without it the button would stay pressed.
        Assert.Equal(new[] { "down", "up" }, events);
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, button.GetComponent<UIImage>()!.Tint);
    }

    [Fact]
    public void NonInteractableButton_IgnoresPointers_ButStillBlocksThem()
    {
        var canvas = MakeCanvas();
        var (_, _, below) = MakeButton("Below", canvas.SceneObject, 0, 0, 200, 200);
        // Same rectangle as Below but a later sibling, so Locked is on top and takes the hit.
        var (_, locked, lockedEvents) = MakeButton("Locked", canvas.SceneObject, 0, 0, 200, 200);
        locked.Interactable = false;
        Tap(_engine, Overlap);
        Assert.Empty(lockedEvents);
        Assert.Empty(below);

        // With the button itself unlocked again, only the group on the canvas can stop the second
        // tap.
        locked.Interactable = true;
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(_engine, Overlap);
        Assert.Empty(lockedEvents);
    }

    [Fact]
    public void InactiveButton_IsNotHit()
    {
        var canvas = MakeCanvas();
        var (_, _, below) = MakeButton("Below", canvas.SceneObject, 0, 0, 200, 200);
        var (aboveObj, _, above) = MakeButton("Above", canvas.SceneObject, 0, 0, 200, 200);
        aboveObj.SetActive(false);
        Tap(_engine, Overlap);
        Assert.Empty(above);
        // The inactive button does not block either: down, up and click all reach the one below.
        Assert.Equal(3, below.Count);
    }

    [Fact]
    public void PointerDown_ReachesTheNearestHandlerUpTheParents_BeforeUpdateOfTheSameFrame()
    {
        var canvas = MakeCanvas();
        var (buttonObj, button, events) = MakeButton("Button", canvas.SceneObject, 0, 0, 200, 100);
        // Covers 10 to 60 by 10 to 30, so the touch at (20, 20) hits the label. It has no handler,
        // and the event climbs to the button.
        var label = MakeElement("Label", buttonObj, 10, 10, 50, 20);
        label.AddComponent<UIImage>(); // the label's picture is what the pointer hits
        var watcher = new SceneObject("Watcher").AddComponent<PressWatcher>();
        watcher.Button = button;

        _engine.Context.Input.PointerDown(0, new Vector2(20, 20));
        _engine.Step();
        Assert.Equal(new[] { "down" }, events);
        Assert.True(watcher.SawPressInFirstUpdate);
    }

    /// <summary>
    /// Notes whether the button was already pressed in the first Update that sees a touch. It would
    /// record false if pointer events were sent out after Update.
    /// </summary>
    private sealed class PressWatcher : Behaviour
    {
        public UIButton? Button;
        public bool SawPressInFirstUpdate;
        private bool _first = true;

        protected override void Update()
        {
            // Button must be assigned before the first touch, since it is read here without a null
            // check. Clearing _first keeps later frames from overwriting the answer.
            if (_first && Engine.Input.TouchCount > 0) { SawPressInFirstUpdate = Button!.IsPressed; _first = false; }
        }
    }

    [Fact]
    public void PointerHandlerInterfaces_ReceiveTheEventDataInOrder()
    {
        var canvas = MakeCanvas();
        var obj = MakeElement("Custom", canvas.SceneObject, 0, 0, 100, 100);
        obj.AddComponent<UIImage>();
        var handler = obj.AddComponent<RecordingHandler>();
        // Both points lie inside the 100 × 100 element, so a click follows although the finger
        // moved. PressPosition must still hold (10, 10) when the finger goes up at (30, 40).
        UITestScene.Press(_engine, new Vector2(10, 10), new Vector2(30, 40), finger: 4);
        Assert.Equal(new[] { "down 4 (10, 10) on Custom", "up 4 (30, 40) from (10, 10) on Custom", "click 4" }, handler.Calls);
    }

    private sealed class RecordingHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Calls = new();
        public void OnPointerDown(PointerEventData e) => Calls.Add($"down {e.FingerId} ({e.Position.X}, {e.Position.Y}) on {e.CurrentHit?.Name}");
        public void OnPointerUp(PointerEventData e) => Calls.Add($"up {e.FingerId} ({e.Position.X}, {e.Position.Y}) from ({e.PressPosition.X}, {e.PressPosition.Y}) on {e.CurrentHit?.Name}");
        public void OnPointerClick(PointerEventData e) => Calls.Add($"click {e.FingerId}");
    }

    [Fact]
    public void FaultyHandler_IsLogged_AndTheGameGoesOn()
    {
        var canvas = MakeCanvas();
        var obj = MakeElement("Broken", canvas.SceneObject, 0, 0, 100, 100);
        obj.AddComponent<UIImage>();
        obj.AddComponent<ThrowingHandler>();
        // The exception has to be caught where events are sent out; if it escaped from Step, the
        // test would end here.
        Tap(_engine, new Vector2(10, 10));
        Assert.True(_engine.Log.Contains("OnPointerDown on 'Broken'", LogLevel.Error));
    }

    private sealed class ThrowingHandler : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("broken on purpose");
    }
}
