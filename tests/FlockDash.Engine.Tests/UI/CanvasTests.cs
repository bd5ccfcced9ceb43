/*
 * Checks how a canvas turns the screen size into a scale factor, and where anchored, stretched and
 * nested rectangles land in screen pixels. A test builds a canvas through UITestScene, hangs
 * elements under it and reads the results back from the properties. xUnit makes a new instance of
 * the class for each case, so a screen size set in one case does not carry over to the next.
 */
using FlockDash.Engine.Tests.TestSupport;
using static FlockDash.Engine.Tests.UI.UITestScene;

namespace FlockDash.Engine.Tests.UI;

public class CanvasTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The blend is geometric: at 2560 × 720 the ratios are 2 and 1, and a match of 0.5 gives √2,
    /// not 1.5. At 640 × 1440 the ratios 0.5 and 2 cancel out to 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]       // matching the width
    [InlineData(2560, 720, 1f, 1f)]       // matching the height
    [InlineData(2560, 720, 0.5f, 1.41421356f)]
    [InlineData(640, 1440, 0.5f, 1f)]     // half as wide, twice as tall
    public void ScaleWithScreenSize_MatchesWidthHeightOrABlend(int screenW, int screenH, float match, float scale)
    {
        _engine.Context.Screen.SetSize(screenW, screenH);
        var canvas = MakeCanvas(mode: CanvasScaleMode.ScaleWithScreenSize);
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(screenW / scale, canvas.Size.X, 2);
        Assert.Equal(screenH / scale, canvas.Size.Y, 2);
    }

    [Fact]
    public void ConstantPixelSize_IgnoresTheScreen()
    {
        _engine.Context.Screen.SetSize(2560, 1440);
        var canvas = MakeCanvas();
        canvas.ConstantScaleFactor = 1.5f;
        Assert.Equal(1.5f, canvas.ScaleFactor);
    }

    [Fact]
    public void AnchoredElement_FollowsItsCornerAndTheCanvasScale()
    {
        var canvas = MakeCanvas(mode: CanvasScaleMode.ScaleWithScreenSize);
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var obj = new SceneObject("TopRight");
        obj.Transform.SetParent(canvas.Transform, false);
        var rt = obj.AddComponent<RectTransform>().Place(Vector2.One, new Vector2(100, 50), new Vector2(-10, -10), Vector2.One);

        // Anchor and pivot are both the top-right corner, so x = 1280 − 10 − 100 and y = 720 − 10
        // − 50.
        Assert.Equal(new UIRect(1170, 660, 100, 50), rt.ScreenRect);
        _engine.Context.Screen.SetSize(2560, 1440);
        Assert.Equal(new UIRect(2340, 1320, 200, 100), rt.ScreenRect);
        Assert.Equal(new Vector2(100, 50), rt.Size); // canvas units do not change
    }

    [Fact]
    public void StretchedElement_KeepsItsMarginsAndNestsInItsParent()
    {
        var canvas = MakeCanvas();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var panelRect = panel.AddComponent<RectTransform>().Stretch(left: 100, right: 200, bottom: 50, top: 70);
        // 1280 − 100 − 200 = 980 wide and 720 − 50 − 70 = 600 high.
        Assert.Equal(new UIRect(100, 50, 980, 600), panelRect.ScreenRect);

        var child = new SceneObject("HalfWidth");
        child.Transform.SetParent(panel.Transform, false);
        var rt = child.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0.5f, 0f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.SizeDelta = Vector2.Zero;
        // The anchors span the right half of the 980-wide panel: x = 100 + 490, and a zero
        // SizeDelta adds nothing to that width.
        Assert.Equal(new UIRect(590, 50, 490, 600), rt.ScreenRect);

        // moving the object's transform moves the element; scaling grows it about its pivot
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        child.Transform.LocalScale = new Vector3(2, 1, 1);
        // The move puts the left edge at 600; doubling 490 about the centre then adds 245 on
        // either side.
        Assert.Equal(new UIRect(600 - 245, 50, 980, 600), rt.ScreenRect);
    }
}
