/*
 * Checks when an aspect handler sets itself up and how it scales the main camera's orthographic
 * size. The work runs as a delayed call, so each test adds the components first and then steps the
 * engine to reach, or stop short of, that call. The modifier is the shape of the handler's own
 * camera divided by that of the main camera.
 */
using FlockDash.Engine.Tests.TestSupport;
using FlockDash.Game.Camera;
using EngineCamera = FlockDash.Engine.Camera;

namespace FlockDash.Game.Tests.Camera;

public class AspectHandlerTests
{
    /// <summary>
    /// Passing false for withHandler gives a null handler, for a test that puts it on another
    /// object.
    /// </summary>
    private static (SceneObject Main, AspectHandler? Handler) MainCamera(float size, bool withHandler = true)
    {
        var main = new SceneObject("Main Camera") { Tag = EngineCamera.MainCameraTag };
        main.AddComponent<EngineCamera>().OrthographicSize = size;
        return (main, withHandler ? main.AddComponent<AspectHandler>() : null);
    }

    [Fact]
    public void Initialise_WaitsForTheDelayedCallsTwoFramesOn_NotTheFirstFrame()
    {
        using var engine = new TestEngine();
        var (main, h) = MainCamera(5f);
        var handler = h!;

        // the delay counts two updates of the delayed calls from the last one before it was asked
        // for; the first of them falls in the handler's own first frame
        engine.Step();
        Assert.False(handler.IsInitialised);
        engine.Step();

        Assert.True(handler.IsInitialised);
        Assert.Equal(5f, handler.DefaultSize);
        // The handler sits on the main camera itself, so its shape is divided by itself and the
        // size stays 5.
        Assert.Equal(1f, AspectHandler.AspectModifier());
        Assert.Equal(5f, main.GetComponent<EngineCamera>()!.OrthographicSize);
    }

    [Fact]
    public void ACameraOfAnotherShape_CorrectsTheMainCamerasSize()
    {
        using var engine = new TestEngine();
        var (main, _) = MainCamera(5f, withHandler: false);
        var mainCamera = main.GetComponent<EngineCamera>()!;
        mainCamera.Aspect = 2f;
        var other = new SceneObject("Menu Camera");
        var own = other.AddComponent<EngineCamera>();
        own.TargetTextureName = "menu_view";
        own.TargetWidthPx = 400;
        own.TargetHeightPx = 300;
        var handler = other.AddComponent<AspectHandler>();

        engine.Step(3);

        // 400 by 300 is 4/3, and 4/3 over 2 is about 0.667, so a size of 5 becomes about 3.333.
        Assert.Equal(4f / 3f / 2f, AspectHandler.AspectModifier(), 5);
        Assert.Equal(5f * (4f / 3f) / 2f, handler.DefaultSize, 5);
        Assert.Equal(handler.DefaultSize, mainCamera.OrthographicSize, 5);
    }

    [Fact]
    public void AHandlerGoneBeforeItsTurn_DoesNothing()
    {
        using var engine = new TestEngine();
        var (main, h) = MainCamera(5f);
        var handler = h!;
        // One step leaves the delayed call still pending when its object is destroyed.
        engine.Step();

        SceneObject.DestroyImmediate(main);
        engine.Step(4);

        Assert.False(handler.IsInitialised);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
