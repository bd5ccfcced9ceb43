/*
 * Checks that a scrap part destroys itself after its life span, counted in game time, so that a
 * time scale of 0 stops the count.
 */
using FlockDash.Game.Scenery;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Scenery;

public class scrapPartControllerTests
{
    [Fact]
    public void ScrapPart_IsRemovedOnceItsLifeSpanHasPassed_AndNotBefore()
    {
        using var engine = new TestEngine();
        var part = new SceneObject("Scrap");
        part.AddComponent<scrapPartController>(c => c.lifeSpan = 0.5f);
        // 29 frames are about 0.48 s, just short of the life span, and three more make 0.53 s.
        engine.Step(29);
        Assert.False(part.IsDestroyed);
        engine.Step(3);
        Assert.True(part.IsDestroyed);
    }

    [Fact]
    public void LifeSpan_RunsOnGameTime_SoAPausedGameKeepsTheParts()
    {
        using var engine = new TestEngine();
        var part = new SceneObject("Scrap");
        part.AddComponent<scrapPartController>(c => c.lifeSpan = 0.5f);
        engine.Step(1);
        engine.Context.Time.TimeScale = 0f;
        // Two seconds of frames, four times the life span, would remove the part if real time
        // counted.
        engine.Step(120);
        Assert.False(part.IsDestroyed);
        engine.Context.Time.TimeScale = 1f;
        engine.Step(40);
        Assert.True(part.IsDestroyed);
    }
}
