using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

/// <summary>The road's colliders meeting a running lead under the real physics of the game scene.</summary>
public class RoadContactTests
{
    /// <summary>Gives the lead a body box tagged "PlayerBody" and sends it right along the road.</summary>
    private static RigidBody2D RunningLead(GameHarness game, float x)
    {
        var lead = game.Game.Player!;
        var bodyPart = new SceneObject("Body") { Tag = "PlayerBody" };
        bodyPart.Transform.SetParent(lead.Transform, keepWorldPosition: false);
        bodyPart.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1f, 0.62f); b.IsTrigger = true; });
        var body = lead.SceneObject.GetComponent<RigidBody2D>()!;
        body.IsKinematic = false;
        body.GravityScale = 0f;
        body.Position = new Vector2(x, 0.58f);
        body.Velocity = new Vector2(7f, 0f);
        return body;
    }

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
        var body = RunningLead(game, lead.Transform.Position.X);
        var crate = Place(game, p => p.GetObstacle(), o =>
            o.Spawn(ObstacleTemplates.Crate.Prototype.GetComponent<ObstacleStats>()!, new Vector3(lead.Transform.Position.X + 3f, 0f, 0f), null));

        game.StepUntil(() => crate.SceneObject.Layer == LayerMask.NameToLayer("DestroyedObject"), 120, "the lead to hit the crate");
        Assert.NotSame(lead, game.Game.Player);
        Assert.Equal(1, game.Audio.CountStarted("SFX_Collision"));
        Assert.NotNull(body);
    }

    [Fact]
    public void TheLeadRunningThroughGrass_EatsIt_IntoTheBoostMeter()
    {
        using var game = new GameHarness();
        game.StartRun();
        var lead = game.Game.Player!;
        RunningLead(game, lead.Transform.Position.X);
        float before = game.Game.Boost!.BoostChargeRemaining;
        var tuft = Place(game, p => p.GetCollectable(), c =>
            c.Spawn(RoadTemplates.GrassTuft.Prototype.GetComponent<CollectableStats>()!, null, new Vector3(lead.Transform.Position.X + 3f, 1f, 0f), null));

        game.StepUntil(() => !tuft.SceneObject.ActiveSelf, 120, "the lead to eat the grass");
        Assert.Equal(before + 1f / game.Game.GameStats.m_NumCollectablesForBoost, game.Game.Boost.BoostChargeRemaining, 4);
        Assert.Contains(tuft, game.Game.PoolManager!.IdleCollectables);
    }
}
