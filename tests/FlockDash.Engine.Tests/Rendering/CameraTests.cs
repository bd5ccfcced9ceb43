/*
 * Tests how a camera converts points between world, viewport and screen space, how large its view
 * is, and how the static camera list picks and orders cameras. xUnit builds a new instance of the
 * class for each test, so each test starts with a fresh engine, which Dispose tears down. A test
 * sets up its scene through MakeCamera, which sizes the screen before it adds the camera, and
 * compares points through AssertClose. Tests that depend on destruction or depth order step the
 * engine before they read the list.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The screen belongs to the engine and not to the camera, so a second call also resizes the
    /// view of cameras made earlier. The camera stands at z -10, which is why a world point at z 0
    /// comes out with a depth of 10 in the tests below.
    /// </summary>
    private Camera MakeCamera(int screenW, int screenH, float size = 5f, float x = 0f, float y = 0f, float rotation = 0f, string tag = "MainCamera")
    {
        _engine.Context.Screen.SetSize(screenW, screenH);
        var o = new SceneObject("Main Camera") { Tag = tag };
        o.Transform.Position = new Vector3(x, y, -10f);
        o.Transform.Rotation = rotation;
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>
    /// Compares by distance, so z counts as much as x and y, and a wrong depth fails the test too.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1280, 720, 5f, 0f, 0f, 0f)]
    [InlineData(1024, 768, 5f, 12.5f, -3f, 0f)]
    [InlineData(2560, 1080, 3.2f, -40f, 7f, 0f)]
    [InlineData(720, 1280, 5f, 1f, 2f, 0f)]
    [InlineData(800, 800, 8f, 100f, 0f, 7.5f)]
    [InlineData(1280, 720, 5f, 3f, 4f, -12f)]
    public void WorldToScreenToWorld_RoundTrips(int w, int h, float size, float camX, float camY, float rotation)
    {
        var cam = MakeCamera(w, h, size, camX, camY, rotation);
        // The centre, a near point and a point about 22 units away, which lies outside the view in
        // all six cases, so the conversions must not clamp to the screen. The z values 0, 2 and -1
        // show that depth survives the round trip.
        var points = new[] { new Vector3(camX, camY, 0), new Vector3(camX + 3.3f, camY - 1.7f, 2f), new Vector3(camX - 20f, camY + 9f, -1f) };
        foreach (var p in points)
        {
            var screen = cam.WorldToScreenPoint(p);
            AssertClose(p, cam.ScreenToWorldPoint(screen));
            var viewport = cam.WorldToViewportPoint(p);
            AssertClose(p, cam.ViewportToWorldPoint(viewport));
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void ViewportCorners_AreTheEdgesOfTheView(int w, int h)
    {
        var cam = MakeCamera(w, h, size: 5f, x: 10f, y: 2f);
        // The orthographic size is half the view's height, so y runs from 2 - 5 = -3 to 2 + 5 = 7.
        // Half the width is that size times the aspect: 5 * 1280 / 720 = 8.889 in the first case.
        float halfWidth = 5f * w / h;
        AssertClose(new Vector3(10f - halfWidth, -3f, 0f), cam.ViewportToWorldPoint(new Vector3(0, 0, 10f)));
        AssertClose(new Vector3(10f + halfWidth, 7f, 0f), cam.ViewportToWorldPoint(new Vector3(1, 1, 10f)));
        // The view's top right corner maps to (w, h), so screen y grows upwards from the bottom
        // edge.
        AssertClose(new Vector3(w, h, 10f), cam.WorldToScreenPoint(new Vector3(10f + halfWidth, 7f, 0f)));
        AssertClose(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(new Vector3(10f, 2f, 0f)));
    }

    [Fact]
    public void RotatedCamera_TurnsTheView()
    {
        // A square screen with size 5 shows 10 x 10 units, so 2 units are 0.2 of the viewport.
        // World +x therefore goes from 0.5 down to y 0.3, and world +y goes right to x 0.7.
        var cam = MakeCamera(1000, 1000, size: 5f, rotation: 90f);
        // the camera turned a quarter counter-clockwise sees the world turned clockwise:
        // its right points along world +y, and world +x points down the screen
        AssertClose(new Vector3(0.5f, 0.3f, 10f), cam.WorldToViewportPoint(new Vector3(2f, 0f, 0f)));
        AssertClose(new Vector3(0.7f, 0.5f, 10f), cam.WorldToViewportPoint(new Vector3(0f, 2f, 0f)));
    }

    /// <summary>
    /// The view is 10 high and 10 * 1280 / 720 = 17.778 wide. The bounds are the upright box around
    /// the turned view, so a quarter turn swaps the two sizes and a half turn leaves them as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData(0f, 17.778f, 10f)]
    [InlineData(90f, 10f, 17.778f)]
    [InlineData(180f, 17.778f, 10f)]
    public void ViewBounds_HoldTheTurnedView(float rotation, float w, float h)
    {
        var cam = MakeCamera(1280, 720, size: 5f, x: 3f, y: -1f, rotation: rotation);
        var b = cam.ViewBounds;
        Assert.Equal(3f, b.Center.X, 3);
        Assert.Equal(-1f, b.Center.Y, 3);
        Assert.Equal(w, b.Size.X, 2);
        Assert.Equal(h, b.Size.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1024, 768, 15f)]
    public void WorldToScreenMatrix_AgreesWithThePointConversion(int w, int h, float rotation)
    {
        var cam = MakeCamera(w, h, size: 4f, x: -2f, y: 1f, rotation: rotation);
        var p = new Vector2(1.25f, -3.5f);
        var byMatrix = Vector2.Transform(p, cam.WorldToScreenMatrix);
        var byPoint = cam.WorldToScreenPoint(new Vector3(p, 0));
        // The matrix is applied to a 2D point and yields no depth, so z is set to 0 on both sides
        // and x and y alone are compared.
        AssertClose(new Vector3(byPoint.X, byPoint.Y, 0), new Vector3(byMatrix, 0));
    }

    [Fact]
    public void Aspect_FollowsTheScreenUntilSet()
    {
        var cam = MakeCamera(1280, 720);
        Assert.Equal(1280f / 720f, cam.Aspect, 4);
        // Resizing after the camera was made shows that the aspect is not fixed at creation.
        _engine.Context.Screen.SetSize(1024, 768);
        Assert.Equal(1024f / 768f, cam.Aspect, 4);
        Assert.Equal(1024, cam.PixelWidth);
        cam.Aspect = 2f;
        Assert.Equal(2f, cam.Aspect);
        // The view is 2 * 5 = 10 units high, and the aspect set by hand makes it 10 * 2 = 20 wide,
        // whatever the shape of the screen.
        Assert.Equal(20f, cam.ViewSize.X, 4);
        cam.ResetAspect();
        Assert.Equal(1024f / 768f, cam.Aspect, 4);
    }

    [Fact]
    public void TargetTexture_SetsThePixelSize()
    {
        var cam = MakeCamera(1280, 720);
        cam.TargetTextureName = "snapshot";
        cam.TargetWidthPx = 256;
        cam.TargetHeightPx = 128;
        // With a texture name set, the pixel size comes from the target and not from the 1280 x
        // 720 screen, so the aspect is 256 / 128 = 2 instead of 1.778.
        Assert.True(cam.RendersToTexture);
        Assert.Equal(256, cam.PixelWidth);
        Assert.Equal(128, cam.PixelHeight);
        Assert.Equal(2f, cam.Aspect, 4);
    }

    [Fact]
    public void Main_IsTheEnabledCameraTaggedMainCamera()
    {
        var gui = MakeCamera(1280, 720, tag: "Untagged");
        Assert.Null(Camera.Main);
        var main = MakeCamera(1280, 720);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        // Enabled again before it is destroyed, so that the null below comes from the destruction
        // and not from the switch. The check follows one engine step after the Destroy call.
        main.Enabled = true;
        SceneObject.Destroy(main.SceneObject);
        _engine.Step();
        Assert.Null(Camera.Main);
        Assert.Equal(1, Camera.AllCameras.Length);
        Assert.Same(gui, Camera.AllCameras[0]);
    }

    [Fact]
    public void Cameras_AreOrderedByDepth()
    {
        // The camera with the higher depth is made first, so an order by creation would fail here.
        // The lower depth comes first in the list.
        var front = MakeCamera(1280, 720, tag: "Untagged");
        front.Depth = 5;
        var back = MakeCamera(1280, 720);
        back.Depth = -1;
        _engine.Step();
        Assert.Same(back, Camera.AllCameras[0]);
        Assert.Same(front, Camera.AllCameras[1]);
    }
}
