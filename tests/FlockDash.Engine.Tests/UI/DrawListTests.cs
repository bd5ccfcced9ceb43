/*
 * Checks the flat list of draw commands that UISystem fills from the canvases in the scene: order,
 * position, colour, text lines and choice of camera. Elements are laid out y-up from the
 * bottom-left corner, while commands are y-down from the top-left, so expected y values are
 * subtracted from the screen height. FillDrawList replaces what the list held, which lets one list
 * be filled several times in a test. A change to the scene shows up only after the next fill.
 */
using FlockDash.Engine.Tests.TestSupport;
using static FlockDash.Engine.Tests.UI.UITestScene;

namespace FlockDash.Engine.Tests.UI;

public class DrawListTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly UIDrawList _list = new();
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Looked up on each use; a field initialiser could not read the instance field _engine.
    /// </summary>
    private UISystem Ui => _engine.Context.GetService<UISystem>();

    [Fact]
    public void Commands_ComeInDrawingOrder_InTopLeftWindowPixels()
    {
        var canvas = MakeCanvas();
        var back = MakeElement("Back", canvas.SceneObject, 0, 0, 1280, 720);
        back.AddComponent<UIImage>().Color = Color.Blue;
        var badge = MakeElement("Badge", back, 100, 600, 50, 20); // 50 × 20 at the top-left area
        badge.AddComponent<UIImage>().Sprite = new Sprite("badge", 50, 20);
        MakeElement("Front", canvas.SceneObject, 0, 0, 10, 10).AddComponent<UIImage>();

        Ui.FillDrawList(_list);
        // The walk goes depth first: Badge is a child of Back, so it comes after its parent but
        // before Back's later sibling Front.
        Assert.Equal(new[] { "Back", "Badge", "Front" }, _list.Commands.ToArray().Select(c => c.Source!.Name));
        ref readonly var b = ref _list[1];
        Assert.Equal(UIDrawKind.Image, b.Kind);
        Assert.Equal("badge", b.Sprite!.TextureName);
        // The badge's top edge is 600 + 20 = 620 up from the bottom, which is 100 down from the
        // top.
        Assert.Equal(new UIRect(100, 720 - 620, 50, 20), b.Rect);
        Assert.Equal(new Vector2(0, 1), b.Origin); // pivot bottom-left is the top-left image's bottom-left corner
        Assert.Equal(0f, b.RotationRadians);
    }

    [Fact]
    public void Alpha_MultipliesColourElementAndGroups_AndHiddenElementsAreLeftOut()
    {
        var canvas = MakeCanvas();
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = MakeElement("Panel", canvas.SceneObject, 0, 0, 100, 100);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = panel.AddComponent<UIImage>();
        image.Color = new Color(1, 0, 0, 0.8f);
        image.Alpha = 0.5f;
        var gone = MakeElement("Gone", panel, 0, 0, 10, 10);
        gone.AddComponent<UIImage>();
        gone.SetActive(false);
        MakeElement("Invisible", panel, 0, 0, 10, 10).AddComponent<UIImage>().Alpha = 0f;

        Ui.FillDrawList(_list);
        // Only Panel is left: Gone is inactive and Invisible has an alpha of zero, and neither
        // leaves an empty command behind.
        Assert.Equal(1, _list.Count);
        // Colour, image, panel group and canvas group multiply: 0.8 × 0.5 × 0.5 × 0.5 = 0.1.
        Assert.Equal(0.8f * 0.5f * 0.5f * 0.5f, _list[0].Color.A, 5);
        // Red stays at 1, so the colour is not premultiplied by its alpha.
        Assert.Equal(1f, _list[0].Color.R);
    }

    [Fact]
    public void Text_GivesOneCommandPerLine_WithScreenSizeAndPosition()
    {
        _engine.Context.Screen.SetSize(2560, 1440);
        var canvas = MakeCanvas(mode: CanvasScaleMode.ScaleWithScreenSize); // scale 2
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var obj = MakeElement("Label", canvas.SceneObject, 100, 500, 300, 200);
        var text = obj.AddComponent<UIText>();
        text.Text = "first line\nsecond";
        text.FontSize = 20;
        text.Color = Color.Yellow;

        Ui.FillDrawList(_list);
        Assert.Equal(2, _list.Count);
        var font = text.Font;
        // Measured at the canvas font size of 20, so it has to be doubled below to become screen
        // pixels.
        float lineHeight = font.LineHeightPx(20);
        ref readonly var first = ref _list[0];
        Assert.Equal(UIDrawKind.Text, first.Kind);
        Assert.Equal("first line", first.Text);
        Assert.Same(font, first.Font);
        // Font size 20 times the canvas scale of 2.
        Assert.Equal(40f, first.FontSizePx, 3);
        Assert.Equal(font.AscentPx(40), first.AscentPx, 3);
        // the element's top edge is at 700 canvas units: 1400 px up, 40 px down from the top
        Assert.Equal(new Vector2(200, 40), first.Position);
        // The second line sits one line height lower, taken at size 20 and then scaled by 2 rather
        // than measured afresh at 40.
        Assert.Equal(40f + 2 * lineHeight, _list[1].Position.Y, 3);
        Assert.Equal(Color.Yellow, first.Color);
    }

    [Fact]
    public void TextBestFit_OnAComponent_PicksTheLargestSizeThatFitsItsRectangle()
    {
        var canvas = MakeCanvas();
        var text = MakeElement("Title", canvas.SceneObject, 0, 0, 240, 80).AddComponent<UIText>();
        text.Text = "Tap to jump, swipe up to jump high";
        text.BestFit = true;
        text.MinSize = 1;
        text.MaxSize = 70;
        int chosen = (int)text.ShownFontSize;
        // A result strictly between MinSize and MaxSize shows that the rectangle decided the size,
        // not one of the limits.
        Assert.InRange(chosen, 2, 69);
        Assert.True(text.Layout.Fits);

        text.MaxSize = chosen - 3;
        Assert.Equal(chosen - 3, text.ShownFontSize); // the maximum caps the choice
        text.MaxSize = 70;
        text.MinSize = 90; // a minimum above the maximum is held to the maximum
        Assert.Equal(70, text.ShownFontSize);
        // The search above settled below 70 although 70 was allowed, so text held at 70 overflows
        // the 240 × 80 rectangle.
        Assert.False(text.Layout.Fits);
    }

    [Fact]
    public void CanvasesBoundToACamera_AreDrawnWithIt_AndOverlaysAfterEveryCamera()
    {
        var camera = new SceneObject("GuiCamera").AddComponent<Camera>();
        // The sorting orders run against the expected result: by sorting order alone, −10 would
        // put the overlay before the camera's canvas.
        var overlay = MakeCanvas("Overlay", sortingOrder: -10);
        MakeElement("OverlayImage", overlay.SceneObject, 0, 0, 10, 10).AddComponent<UIImage>();
        var withCamera = MakeCanvas("WithCamera", sortingOrder: 10);
        withCamera.BindToCamera(camera);
        MakeElement("CameraImage", withCamera.SceneObject, 0, 0, 10, 10).AddComponent<UIImage>();

        Ui.FillDrawList(_list);
        Assert.Equal(new[] { "CameraImage", "OverlayImage" }, _list.Commands.ToArray().Select(c => c.Source!.Name));
        // With a camera given, only the canvases bound to it are listed; an explicit null picks
        // those without a live camera, and leaving the argument out lists both kinds.
        Ui.FillDrawList(_list, camera);
        Assert.Equal("CameraImage", Assert.Single(_list.Commands.ToArray()).Source!.Name);
        Ui.FillDrawList(_list, null);
        Assert.Equal("OverlayImage", Assert.Single(_list.Commands.ToArray()).Source!.Name);

        // without a live camera the canvas falls back to being an overlay (drawn by sorting order)
        camera.SceneObject.SetActive(false);
        Ui.FillDrawList(_list, null);
        // Both canvases now count as overlays, so −10 comes before 10 and the order is the reverse
        // of the first fill.
        Assert.Equal(new[] { "OverlayImage", "CameraImage" }, _list.Commands.ToArray().Select(c => c.Source!.Name));
    }

    [Fact]
    public void CameraBoundCanvases_FollowTheirCamerasDepth_BeforeTheirSortingOrder()
    {
        var world = new SceneObject("WorldCamera").AddComponent<Camera>();
        var gui = new SceneObject("GuiCamera").AddComponent<Camera>();
        world.Depth = 0;
        gui.Depth = 5;
        // Depth and sorting order disagree here: the canvas at depth 5 has order −3 and the one at
        // depth 0 has order 8. WorldImage can come first only if depth is compared before sorting
        // order.
        var onGui = MakeCanvas("OnGui", sortingOrder: -3);
        onGui.BindToCamera(gui);
        MakeElement("GuiImage", onGui.SceneObject, 0, 0, 10, 10).AddComponent<UIImage>();
        var onWorld = MakeCanvas("OnWorld", sortingOrder: 8);
        onWorld.BindToCamera(world);
        MakeElement("WorldImage", onWorld.SceneObject, 0, 0, 10, 10).AddComponent<UIImage>();

        Ui.FillDrawList(_list);
        Assert.Equal(new[] { "WorldImage", "GuiImage" }, _list.Commands.ToArray().Select(c => c.Source!.Name));
    }

    [Fact]
    public void PreserveAspect_FitsTheSpriteAboutThePivot_AndRotationIsReported()
    {
        var canvas = MakeCanvas();
        var obj = MakeElement("Photo", canvas.SceneObject, 0, 0, 200, 100);
        var rt = obj.GetComponent<RectTransform>()!;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(300, 300); // centre at (300, 300)
        var image = obj.AddComponent<UIImage>();
        image.Sprite = new Sprite("square", 64, 64);
        image.PreserveAspect = true;
        obj.Transform.LocalRotation = 90;

        Ui.FillDrawList(_list);
        ref readonly var c = ref _list[0];
        // The square sprite is limited by the shorter side of the 200 × 100 rectangle, so it
        // shrinks to 100 × 100.
        Assert.Equal(new Vector2(100, 100), c.Size);
        Assert.Equal(300f, c.Position.X, 3);
        // The position is that of the pivot, which neither the fitting nor the rotation moves: 720
        // − 300 = 420 down from the top.
        Assert.Equal(720f - 300f, c.Position.Y, 3);
        Assert.Equal(-MathF.PI / 2, c.RotationRadians, 4); // a quarter turn anticlockwise on screen
    }
}
