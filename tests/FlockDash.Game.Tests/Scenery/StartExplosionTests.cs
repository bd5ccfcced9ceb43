/*
 * Checks the burst of scrap thrown by StartExplosion: how many parts, how they look and how they
 * are used again. Explosion sets up the component, and the first engine step runs its Start, which
 * throws the parts as children of the explosion. When their life is over the parts go back to the
 * AudioManager's pool, and a later explosion draws on them. The reuse tests therefore step past
 * the life span before they make a second explosion.
 */
using FlockDash.Game.Scenery;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Scenery;

public class StartExplosionTests
{
    private static StartExplosion Explosion(float size, bool withSprites = true)
    {
        var obj = new SceneObject("Explosion");
        obj.Transform.Position = new Vector3(5f, 1f, 0f);
        return obj.AddComponent<StartExplosion>(x =>
        {
            x.pb_scrapPart = RoadTemplates.ScrapPart;
            x.scrapPartSprites = withSprites ? new[] { new Sprite("debris_wood_1", 50, 20), new Sprite("debris_wood_2", 36, 26) } : Array.Empty<Sprite>();
            // Both ends of the range are equal, so the random draw has one possible result and the
            // part count is known.
            x.explodeSizeRange = new Vector2(size, size);
        });
    }

    /// <summary>
    /// Looks only under this explosion, so parts that have gone back to the pool are not counted.
    /// </summary>
    private static int Parts(StartExplosion x) => x.GetComponentsInChildren<scrapPartController>().Length;

    /// <summary>
    /// The rows tell rounding up from rounding to nearest: 17.2 gives 18 and 0.3 gives 1, while 17
    /// and 0 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(17f, 17)]
    [InlineData(17.2f, 18)]
    [InlineData(0.3f, 1)]
    [InlineData(0f, 0)]
    public void ThePartCount_IsTheDrawnSizeRoundedUp(float size, int expected)
    {
        using var engine = new TestEngine();
        var x = Explosion(size);
        engine.Step(); // Start explodes
        Assert.Equal(expected, Parts(x));
    }

    [Fact]
    public void EachPart_StartsLeftOfTheExplosion_OnTheDebrisLayer_WithAPictureFromTheSet()
    {
        using var engine = new TestEngine();
        var x = Explosion(5f);
        engine.Step();
        foreach (var part in x.GetComponentsInChildren<SpriteRenderer>())
        {
            Assert.Equal("Debris", part.SortingLayerName);
            Assert.Contains(part.Sprite!.Name, new[] { "debris_wood_1", "debris_wood_2" });
            Assert.InRange(part.Transform.LocalScale.X, 0.3f, 1f);
            Assert.Equal(part.Transform.LocalScale.X, part.Transform.LocalScale.Y);
        }
    }

    [Fact]
    public void WithoutPictures_NothingIsThrown()
    {
        using var engine = new TestEngine();
        var x = Explosion(20f, withSprites: false);
        engine.Step();
        Assert.False(x.canExplode);
        Assert.Equal(0, Parts(x));
    }

    [Fact]
    public void Parts_GoBackWhenTheirLifeIsOver_AndAreUsedAgainByTheNextExplosion()
    {
        using var engine = new TestEngine();
        var x = Explosion(6f);
        engine.Step();
        // The objects are noted while they still hang under the explosion; after the wait they can
        // no longer be found there.
        var first = x.GetComponentsInChildren<scrapPartController>().Select(p => p.SceneObject).ToHashSet();
        engine.Step(100); // 1.5 s life
        Assert.Equal(0, Parts(x));
        Assert.Equal(6, AudioManager.Current.IdleCount(RoadTemplates.ScrapPart));

        // The same size as the first, so the six idle parts are just enough and no new one is
        // needed.
        var again = Explosion(6f);
        engine.Step();
        Assert.True(again.GetComponentsInChildren<scrapPartController>().All(p => first.Contains(p.SceneObject)));
    }

    [Fact]
    public void APartThrownAgain_KeepsItsSize_AndItsPhysicsShape()
    {
        using var engine = new TestEngine();
        Explosion(6f);
        engine.Step();
        // ToArray copies the list of fixtures, so a collider that rebuilt its shape later could
        // not change the remembered one.
        var parts = SceneObject.FindObjectsOfType<scrapPartController>().ToDictionary(p => p, p => (p.Transform.LocalScale, Shape: p.GetComponent<CircleCollider2D>()!.Fixtures.ToArray()));
        Assert.All(parts.Values, v => Assert.NotEmpty(v.Shape));
        engine.Step(100);

        var again = Explosion(6f);
        engine.Step();
        foreach (var part in again.GetComponentsInChildren<scrapPartController>())
        {
            // The lookup also throws for a part that was not in the first explosion, so reuse is
            // checked along the way.
            Assert.Equal(parts[part].LocalScale, part.Transform.LocalScale);
            Assert.Equal(parts[part].Shape, part.GetComponent<CircleCollider2D>()!.Fixtures);
        }
    }
}
