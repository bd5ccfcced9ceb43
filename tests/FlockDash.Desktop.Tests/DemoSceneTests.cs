/*
 * Loads the demo scene into a test engine and checks it from outside, through object names, screen
 * positions and heights. xUnit makes a new instance of the class for each test, so each starts
 * from a freshly loaded scene, moves time on by stepping the engine, and disposes it at the end.
 */
using FlockDash.Desktop.Demo;
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Desktop.Tests;

/// <summary>The demo scene run headless: what a player does to it, and what it does back.</summary>
public class DemoSceneTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public DemoSceneTests() => DemoScene.Load(_engine.Context);
    public void Dispose() => _engine.Dispose();

    private static T Named<T>(string name) where T : class => SceneObject.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void ClickingTheButton_CountsTheClick_AndMakesTheSheepJump()
    {
        _engine.Step(2);
        var sheep = SceneObject.Find("Sheep")!.Transform;
        float groundY = sheep.Position.Y;
        var centre = Named<RectTransform>("Jump button").ScreenRect.Center;

        // The press is held for one stepped frame before the release; ten more frames let the jump
        // carry the sheep over 0.5 above its resting height.
        _engine.Context.Input.PointerDown(0, centre);
        _engine.Step();
        _engine.Context.Input.PointerUp(0, centre);
        _engine.Step(10);

        Assert.Equal("Jump! ×1", SceneObject.Find("Jump button")!.Transform.Find("Label")!.SceneObject.GetComponent<UIText>()!.Text);
        Assert.True(sheep.Position.Y > groundY + 0.5f, $"the sheep stayed at {sheep.Position.Y}");
    }

    [Fact]
    public void DroppedCrates_SettleOnTheGroundAndOnEachOther()
    {
        _engine.StepSeconds(3f);
        // Sorting by height makes the checks independent of which crate ends up on top.
        var ys = SceneObject.FindObjectsOfType<BoxCollider2D>().Select(c => c.Transform.Position.Y).OrderBy(y => y).ToArray();
        Assert.Equal(3, ys.Length);
        Assert.InRange(ys[0], -3.8f, -3.64f); // on the ground
        Assert.InRange(ys[1], -3.8f, -3.64f); // on the ground beside it
        Assert.InRange(ys[2], -2.9f, -2.6f);  // stacked on the first
    }
}
