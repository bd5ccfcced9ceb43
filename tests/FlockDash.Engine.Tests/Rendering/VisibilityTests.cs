/*
 * Tests when behaviours are told that their object's renderer has entered or left the main
 * camera's view. The constructor sets up one camera with a known view, MakeBox adds a box of one
 * unit with a Watcher on the same object, and the tests move or switch things between engine
 * steps. The Watcher notes the frame number of each call, so a call that comes late or twice fails
 * the test. The first step is frame 1.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Rendering;

public class VisibilityTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Camera _camera;

    public VisibilityTests()
    {
        // Half the width is 5 * 1280 / 720 = 8.89, the figure on which the positions and frame
        // numbers in these tests rest.
        _engine.Context.Screen.SetSize(1280, 720);
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        _camera = camObj.AddComponent<Camera>();
        _camera.OrthographicSize = 5f; // the view spans x -8.89..8.89, y -5..5
    }

    public void Dispose() => _engine.Dispose();

    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnBecameVisible() => Calls.Add("visible@" + Time.FrameCount);
        protected override void OnBecameInvisible() => Calls.Add("invisible@" + Time.FrameCount);
    }

    /// <summary>
    /// The sprite of 100 x 100 pixels is one unit wide, so the box reaches half a unit to each side
    /// of the given point.
    /// </summary>
    private static (SpriteRenderer Renderer, Watcher Watcher) MakeBox(float x, float y)
    {
        var o = new SceneObject("box");
        o.Transform.Position = new Vector3(x, y, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("box", 100, 100);
        return (r, o.AddComponent<Watcher>());
    }

    [Fact]
    public void EnteringAndLeavingTheView_IsReportedOnceEach()
    {
        var (r, w) = MakeBox(-12f, 0f);
        _engine.Step(3);
        Assert.Empty(w.Calls);
        Assert.False(r.IsVisible);

        r.Transform.Position = new Vector3(-9f, 0, 0); // half a unit wide: its right edge at -8.5 is inside
        _engine.Step(5);
        // Frames 1 to 3 passed outside the view, so the first step after the move is frame 4. The
        // four further steps add no call, and the next move is seen in frame 9.
        Assert.Equal(new[] { "visible@4" }, w.Calls);
        Assert.True(r.IsVisible);

        r.Transform.Position = new Vector3(9.5f, 0, 0); // its left edge at 9.0 is outside
        _engine.Step(5);
        Assert.Equal(new[] { "visible@4", "invisible@9" }, w.Calls);
    }

    [Fact]
    public void ACameraMovingPastAStillObject_ReportsIt()
    {
        var (_, w) = MakeBox(20f, 0f);
        _engine.Step();
        for (int i = 0; i < 40; i++)
        {
            // The camera is at x n - 1 in frame n. Its right edge passes 19.5 at x 11, as 11 +
            // 8.89 = 19.89, which is frame 12. Its left edge passes 20.5 at x 30, as 30 - 8.89 =
            // 21.11, which is frame 31.
            _camera.Transform.Position += new Vector3(1f, 0, 0);
            _engine.Step();
        }
        // seen once the camera's right edge passes 19.5, gone once its left edge passes 20.5
        Assert.Equal(new[] { "visible@12", "invisible@31" }, w.Calls);
    }

    [Fact]
    public void SwitchingTheRendererOff_ReportsInvisibleOnce_AndOnAgainReportsVisible()
    {
        var (r, w) = MakeBox(0f, 0f);
        _engine.Step();
        // The object stays active with just its renderer off, so the Watcher still hears that it
        // has gone, in frame 2. Frames 3 and 4 stay quiet, and frame 5 is the first with the
        // renderer on again.
        r.Enabled = false;
        _engine.Step(3);
        r.Enabled = true;
        _engine.Step(2);
        Assert.Equal(new[] { "visible@1", "invisible@2", "visible@5" }, w.Calls);
    }

    [Fact]
    public void ADeactivatedObject_HearsNothing_ButIsSeenAgainWhenActive()
    {
        var (r, w) = MakeBox(0f, 0f);
        _engine.Step();
        // Unlike a renderer switched off, an inactive object gets no invisible call. Its visible
        // state is cleared all the same, which is why a second visible call follows in frame 4.
        r.SceneObject.SetActive(false);
        _engine.Step(2);
        Assert.False(r.IsVisible);
        r.SceneObject.SetActive(true);
        _engine.Step();
        Assert.Equal(new[] { "visible@1", "visible@4" }, w.Calls);
    }

    [Fact]
    public void WithoutAMainCamera_NothingIsReported()
    {
        // Switched off before the box exists, so there is no main camera in any frame of this
        // test, although the box stands at the centre of the view.
        _camera.Enabled = false;
        var (r, w) = MakeBox(0f, 0f);
        _engine.Step(3);
        Assert.Empty(w.Calls);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void VisibilityIsJudgedAfterLateUpdate_SoACameraFollowingThisFrameCounts()
    {
        var (_, w) = MakeBox(30f, 0f);
        // The box at x 30 is far outside the view when the frame begins. The camera reaches it in
        // LateUpdate of frame 1, so a check made before that would report nothing in this frame.
        _camera.SceneObject.AddComponent<JumpTo>().X = 30f;
        _engine.Step();
        Assert.Equal(new[] { "visible@1" }, w.Calls);
    }

    private sealed class JumpTo : Behaviour
    {
        public float X;
        protected override void LateUpdate() => Transform.Position = new Vector3(X, 0, -10);
    }

    [Fact]
    public void AFaultyHook_IsLoggedAndTheOthersStillHear()
    {
        var (r, w) = MakeBox(0f, 0f);
        // The faulty behaviour sits between two watchers, so the second one shows that the
        // exception does not end the round of calls. The log entry must name the hook that failed.
        r.SceneObject.AddComponent<Thrower>();
        var after = r.SceneObject.AddComponent<Watcher>();
        _engine.Step();
        Assert.Single(w.Calls);
        Assert.Single(after.Calls);
        Assert.True(_engine.Log.Contains("OnBecameVisible", LogLevel.Error));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnBecameVisible() => throw new InvalidOperationException("boom");
    }
}
