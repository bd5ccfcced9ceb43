/*
 * Runs the full game through GameHarness and puts single road blocks in the way of the running
 * lead sheep, to see what real collisions do. Each test starts a run, takes a block from the
 * game's own PoolManager, spawns it relative to the lead's position, and steps the game until the
 * expected effect shows or the step limit is reached. The cases cover crashing into a crate,
 * eating grass, and platform tops that are solid or passable.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

/// <summary>The road's colliders meeting the running lead sheep under the real physics of the game scene.</summary>
public class RoadContactTests
{
    /// <summary>
    /// Takes a block out of the pool before spawning it, so the game tracks it as active and can
    /// return it itself. An empty pool would give null and fail in the spawn.
    /// </summary>
    private static T Place<T>(GameHarness game, Func<PoolManager, T?> take, Action<T> spawn) where T : BlockBase
    {
        var block = take(game.Game.PoolManager!)!;
        spawn(block);
        return block;
    }

    [Fact]
    public void TheLeadRunningIntoACrate_IsCaughtByItsTrigger_AndTheCrateBreaksUp()
    {
        using var game = new GameHarness();
        game.StartRun();
        // Kept in a variable because Game.Player no longer refers to this sheep after the crash.
        var lead = game.Game.Player!;
        var crate = Place(game, p => p.GetObstacle(), o =>
            o.Spawn(ObstacleTemplates.Crate.Prototype.GetComponent<ObstacleStats>()!, new Vector3(lead.Transform.Position.X + 3f, 0f, 0f), null));

        // The change of layer is the sign that the crate has broken up.
        game.StepUntil(() => crate.SceneObject.Layer == LayerMask.NameToLayer("DestroyedObject"), 120,
            $"the lead to hit the crate (lead at {lead.Transform.Position}, crate at {crate.Transform.Position})");
        Assert.NotSame(lead, game.Game.Player);
        Assert.Equal(1, game.Audio.CountStarted("SFX_Collision"));
    }

    [Fact]
    public void TheLeadRunningThroughGrass_EatsIt_IntoTheBoostMeter()
    {
        using var game = new GameHarness();
        game.StartRun();
        var lead = game.Game.Player!;
        float before = game.Game.Boost!.BoostChargeRemaining;
        var tuft = Place(game, p => p.GetCollectable(), c =>
            c.Spawn(RoadTemplates.GrassTuft.Prototype.GetComponent<CollectableStats>()!, null, new Vector3(lead.Transform.Position.X + 3f, 1f, 0f), null));

        game.StepUntil(() => !tuft.SceneObject.ActiveSelf, 120, "the lead to eat the grass");
        // One tuft adds one share of a full meter: if 20 collectables filled it, the charge would
        // rise by 0.05.
        Assert.Equal(before + 1f / game.Game.GameStats.m_NumCollectablesForBoost, game.Game.Boost.BoostChargeRemaining, 4);
        Assert.Contains(tuft, game.Game.PoolManager!.IdleCollectables);
    }
}

public class OneWayPlatformTests
{
    [Fact]
    public void AMidAirPlatformsTop_IsSolidOnlyWhileTheLeadsFeetAreAboveIt()
    {
        using var game = new GameHarness();
        game.StartRun();
        var lead = game.Game.Player!;
        var platform = game.Game.PoolManager!.GetObstacle()!;
        // At height 2.4 the platform is above the running lead, so its collider has to be off to
        // let the sheep pass beneath.
        platform.Spawn(ObstacleTemplates.MidAirGirderLong.Prototype.GetComponent<ObstacleStats>()!, new Vector3(lead.Transform.Position.X + 4f, 2.4f, 0f), null);
        game.Step(2);
        Assert.False(platform.Collider!.Enabled); // the lead runs below it

        var body = lead.SceneObject.GetComponent<RigidBody2D>()!;
        // Moves the lead above the platform, 1.5 left of its centre, and stops it, so that it
        // falls from a known state.
        body.Position = new Vector2(platform.Transform.Position.X - 1.5f, 3.6f);
        body.Velocity = Vector2.Zero;
        game.Step(2);
        Assert.True(platform.Collider.Enabled);
        game.StepUntil(() => lead.InputData.m_bIsGrounded, 60, "the lead to land on the platform");
        Assert.InRange(lead.Transform.Position.Y, 2.8f, 3.6f);
        // The lead starts at -1.5 from the centre and may run on while falling, so any landing
        // within 1.8 of the centre counts.
        Assert.InRange(lead.Transform.Position.X, platform.Transform.Position.X - 1.8f, platform.Transform.Position.X + 1.8f);
    }

    [Fact]
    public void GroundObstacles_KeepTheirTopsSolidWhereverTheLeadIs()
    {
        using var game = new GameHarness();
        game.StartRun();
        var crate = game.Game.PoolManager!.GetObstacle()!;
        crate.Spawn(ObstacleTemplates.Crate.Prototype.GetComponent<ObstacleStats>()!, new Vector3(game.Game.Player!.Transform.Position.X + 6f, 0f, 0f), null);
        game.Step(2);
        // The lead is on the ground 6 units before the crate, with its feet below the crate's top,
        // yet the top stays solid, unlike that of a mid-air platform.
        Assert.True(crate.m_PlatformCollider!.Enabled);
    }
}
