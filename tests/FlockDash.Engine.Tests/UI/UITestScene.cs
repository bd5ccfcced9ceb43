/*
 * Gives the UI tests their scene parts and their touches. Elements go under a canvas or under
 * another element, and MakeButton adds an image, a button and an event list to what MakeElement
 * returns. Press plays one touch from start to finish, and Tap is a Press that ends where it
 * began.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.UI;

/// <summary>Builds canvases and elements for UI tests; the screen is 1280 × 720 unless resized.</summary>
internal static class UITestScene
{
    public static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, CanvasScaleMode mode = CanvasScaleMode.ConstantPixelSize)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ScaleMode = mode;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element pinned at the canvas's bottom-left corner, covering (x, y, w, h) in canvas units.</summary>
    public static SceneObject MakeElement(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        // Anchor and pivot are both zero, so (x, y) is the distance from the parent's bottom-left
        // corner to the element's own.
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);
        return obj;
    }

    public static (SceneObject Obj, UIButton Button, List<string> Events) MakeButton(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var obj = MakeElement(name, parent, x, y, w, h);
        // The image is what a pointer hits; the button gets its events through it.
        obj.AddComponent<UIImage>();
        var button = obj.AddComponent<UIButton>();
        // The handlers below keep adding to this list, so a caller sees events that arrive after
        // the method has returned.
        var events = new List<string>();
        button.Pressed += () => events.Add("down");
        button.Released += () => events.Add("up");
        button.Clicked += () => events.Add("click");
        return (obj, button, events);
    }

    public static void Tap(TestEngine engine, Vector2 at, int finger = 0) => Press(engine, at, at, finger);

    public static void Press(TestEngine engine, Vector2 down, Vector2 up, int finger = 0)
    {
        var input = engine.Context.Input;
        input.PointerDown(finger, down);
        // Down, move and up get a frame each, so a Press always takes three steps.
        engine.Step();
        input.PointerMove(finger, up);
        engine.Step();
        input.PointerUp(finger, up);
        engine.Step();
    }
}
