/*
 * Checks what happens when grass is eaten: the boost gains charge, and the tuft goes back to its
 * pool. Scene puts one clump on an empty road and sets whether the tutorial counts as running,
 * which decides the amount gained. Tests then either call Collect directly or let a sheep's
 * colliders touch the grass, and only the touch produces a particle burst.
 */
using FlockDash.Game.Level;
using FlockDash.Game.Templates;

namespace FlockDash.Game.Tests.Level;

public class GrassCollectTests
{
    /// <summary>
    /// Returns the fixture along with the clump and the boost under test; the caller must dispose
    /// F. The boost is added to the game manager's object and has to run one frame before anything
    /// is collected.
    /// </summary>
    private static (FloorFixture F, Collectable Tuft, FlockDash.Game.Player.Boost Boost) Scene(bool tutorialRunning)
    {
        var f = new FloorFixture(RoadFixture.Level(new[] { 0f }, groundDefault: 0f));
        var boost = f.Game.SceneObject.AddComponent<FlockDash.Game.Player.Boost>();
        f.Game.m_Boost = boost;
        f.Step(); // the boost works out its charge factors when it first runs
        // the tutorial's own run is a later lesson; here it is only marked as running
        var tutorial = FlockDash.Game.Tutorial.TutorialManager.Instance!;
        // The field is private and found by its name as text, so renaming it compiles but fails
        // here at run time. It is written for false as well as true, so no case relies on its
        // earlier value.
        typeof(FlockDash.Game.Tutorial.TutorialManager).GetField("m_bIsRunning", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(tutorial, tutorialRunning);
        var tuft = f.Pools.GetCollectable()!;
        tuft.Spawn(RoadTemplates.GrassClump.Prototype.GetComponent<CollectableStats>()!, null, new Vector3(4f, 1f, 0f), null);
        return (f, tuft, boost);
    }

    [Theory]
    [InlineData(false, 0.2f)]   // the clump's 2 units of green matter of the 10 a boost needs
    [InlineData(true, 0.5f)]    // and its tutorial amount, 5
    public void EatingGrass_ChargesTheBoost_WithTheTutorialAmountWhileTheTutorialRuns(bool tutorialRunning, float expected)
    {
        // The charge is a fraction of the 10 that FloorFixture puts in m_NumCollectablesForBoost:
        // 2 / 10 = 0.2 and 5 / 10 = 0.5. Changing that number there shifts both expected values.
        var (f, tuft, boost) = Scene(tutorialRunning);
        using (f)
        {
            tuft.Collect();
            Assert.Equal(expected, boost.BoostChargeRemaining, 4);
        }
    }

    /// <summary>A sheep's feet and body, both touching the grass in the same step.</summary>
    private static void SheepTouching(Vector3 at)
    {
        var sheep = new SceneObject("Sheep") { Tag = "Player" };
        sheep.Transform.Position = at;
        var body = sheep.AddComponent<RigidBody2D>();
        // Without gravity the sheep stays at the grass while the frames run.
        body.GravityScale = 0f;
        sheep.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
        var part = new SceneObject("Body") { Tag = "PlayerBody" };
        // Keeping the local position places the body on the sheep, so both colliders overlap the
        // grass together.
        part.Transform.SetParent(sheep.Transform, keepWorldPosition: false);
        part.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.6f, 0.4f));
    }

    [Fact]
    public void GrassTouchedByASheep_BurstsIntoGrassBits_AndGoesBackToItsPool_Once()
    {
        var (f, tuft, boost) = Scene(false);
        using (f)
        {
            var at = tuft.Transform.Position;
            SheepTouching(at);
            f.Step(2);
            // Two colliders touched the grass, but only one burst may come of it.
            var burst = Assert.Single(f.Pools.ActiveParticleBases);
            Assert.Equal(at, burst.Transform.Position);
            Assert.True(burst.IsPlaying);
            Assert.False(tuft.SceneObject.ActiveSelf);
            Assert.False(tuft.Collider!.Enabled);
            Assert.Contains(tuft, f.Pools.IdleCollectables);

            // The tuft is already idle, so a second Collect must add nothing: the charge stays at
            // 0.2 instead of reaching 0.4.
            tuft.Collect();
            Assert.Equal(0.2f, boost.BoostChargeRemaining, 4);
        }
    }

    [Fact]
    public void GrassEatenWithoutATouch_ChargesTheBoost_WithoutABurst()
    {
        var (f, tuft, boost) = Scene(false);
        using (f)
        {
            // Calling Collect directly bypasses the collision, which is what sets off the burst;
            // the charge and the return to the pool happen regardless.
            tuft.Collect();
            Assert.Empty(f.Pools.ActiveParticleBases);
            Assert.Equal(0.2f, boost.BoostChargeRemaining, 4);
            Assert.Contains(tuft, f.Pools.IdleCollectables);
        }
    }
}
