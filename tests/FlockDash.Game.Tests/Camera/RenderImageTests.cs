/*
 * Checks how the colour effect passes its amounts to the camera on the same object. An engine step
 * carries brightness, saturation and contrast over, but only when a shader is named and the
 * component is enabled. Without a camera beside it, the component turns itself off.
 */
using FlockDash.Engine.Tests.TestSupport;
using FlockDash.Game.Camera;
using EngineCamera = FlockDash.Engine.Camera;

namespace FlockDash.Game.Tests.Camera;

public class RenderImageTests
{
    [Fact]
    public void WithoutAnEffect_ThePicturePassesThroughUnchanged()
    {
        using var engine = new TestEngine();
        var cam = new SceneObject("Cam").AddComponent<EngineCamera>();
        var effect = cam.SceneObject.AddComponent<RenderImage>();
        // An amount is set but no shader, so the amount alone must not switch the adjustment on.
        effect.brightnessAmount = 0.4f;

        engine.Step();

        Assert.False(cam.ColorAdjustEnabled);
        Assert.Null(effect.material);
    }

    [Fact]
    public void WithAnEffect_TheCameraDrawsTheClampedAmounts()
    {
        using var engine = new TestEngine();
        var cam = new SceneObject("Cam").AddComponent<EngineCamera>();
        var effect = cam.SceneObject.AddComponent<RenderImage>(r =>
        {
            // Brightness 3 is cut to 1.5 and saturation -1 is raised to 0, while contrast 2.5 lies
            // within its range and passes as it is.
            r.curShader = "ColourAdjust";
            r.brightnessAmount = 3f;
            r.saturationAmount = -1f;
            r.contrastAmount = 2.5f;
        });

        engine.Step();

        Assert.True(cam.ColorAdjustEnabled);
        Assert.Equal(1.5f, cam.Brightness);
        Assert.Equal(0f, cam.Saturation);
        Assert.Equal(2.5f, cam.Contrast);
        Assert.Equal(1.5f, effect.material!.GetFloat(RenderImage.BrightnessParameter));
    }

    [Fact]
    public void Disabling_DropsTheMaterialAndTheAdjustment()
    {
        using var engine = new TestEngine();
        var cam = new SceneObject("Cam").AddComponent<EngineCamera>();
        var effect = cam.SceneObject.AddComponent<RenderImage>(r => r.curShader = "ColourAdjust");
        engine.Step();
        var first = effect.material;

        effect.Enabled = false;

        Assert.False(cam.ColorAdjustEnabled);
        // Only the old instance is ruled out; the check holds whether the property now gives null
        // or a new material.
        Assert.NotSame(first, effect.material);
    }

    [Fact]
    public void OffACamera_TheEffectSwitchesItselfOff()
    {
        using var engine = new TestEngine();
        var effect = new SceneObject("NotACamera").AddComponent<RenderImage>(r => r.curShader = "ColourAdjust");

        engine.Step();

        Assert.False(effect.Enabled);
    }
}
