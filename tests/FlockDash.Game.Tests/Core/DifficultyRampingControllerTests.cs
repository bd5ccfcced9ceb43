/*
 * Checks that the factor GetPercentage applies is zero at first, one after Reset, and then grows
 * through UpdateTimer to a set maximum.
 */
using FlockDash.Game.Core;

namespace FlockDash.Game.Tests.Core;

public class DifficultyRampingControllerTests
{
    [Fact]
    public void NewController_ScalesEverythingToZero_UntilReset()
    {
        var ramp = new DifficultyRampingController();
        Assert.Equal(0f, ramp.GetPercentage(50f));
        Assert.Equal(100f, ramp.m_fMaxPercentage);
        ramp.UpdateTimer(10f); // no scale set: the factor does not move
        Assert.Equal(0f, ramp.GetPercentage(50f));

        ramp.Reset();
        Assert.Equal(50f, ramp.GetPercentage(50f));
    }

    [Fact]
    public void Factor_GrowsByItsScalePerSecond_UpToTheMaximum()
    {
        var ramp = new DifficultyRampingController();
        ramp.Reset();
        ramp.SetRampingScaleAndMaxPercentage(0.5f, 2f);
        ramp.UpdateTimer(1f);
        Assert.Equal(75f, ramp.GetPercentage(50f));
        // After one second the factor is 1 + 0.5 = 1.5. Three more seconds would make it 3, but
        // the maximum of 2 holds it.
        ramp.UpdateTimer(1.5f);
        ramp.UpdateTimer(1.5f);
        Assert.Equal(100f, ramp.GetPercentage(50f));
    }
}
