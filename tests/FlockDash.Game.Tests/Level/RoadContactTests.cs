using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

/// <summary>The road's colliders meeting the running lead sheep under the real physics of the game scene.</summary>
public class RoadContactTests
{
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
        var lead = game.Game.Player!;
        var crate = Place(game, p => p.GetObstacle(), o =>
            o.Spawn(ObstacleTemplates.Crate.Prototype.GetComponent<ObstacleStats>()!, new Vector3(lead.Transform.Position.X + 3f, 0f, 0f), null));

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
        Assert.Equal(before + 1f / game.Game.GameStats.m_NumCollectablesForBoost, game.Game.Boost.BoostChargeRemaining, 4);
        Assert.Contains(tuft, game.Game.PoolManager!.IdleCollectables);
    }
}
