using FlockDash.Game.Core;
using FlockDash.Game.Player;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Player;

/// <summary>
/// The real game scene with a long flat road (a "Floor" box whose top is at y 0) under the flock
/// instead of the streamed road, and shortcuts to the flock.
/// </summary>
internal sealed class FlockRun : IDisposable
{
    public const float RoadTop = 0f;

    /// <summary>
    /// A screen of 254.41 dots per inch unless told otherwise, so that one centimetre of swipe is
    /// 100 pixels; the shipped tuning, changed by <paramref name="tune"/>.
    /// </summary>
    public FlockRun(Action<GameStats>? tune = null, int seed = 1, float screenDpi = 254.41f)
    {
        Harness = new GameHarness(seed: seed, screenDpi: screenDpi, setup: s =>
        {
            var shipped = GameScene.LoadTuning();
            s.Stats = shipped.Stats;
            s.Refs = shipped.Refs;
            s.Refs.m_DifficultyLevels = new[] { FlockDash.Game.Tests.Level.RoadFixture.Level(new[] { 0f }, groundDefault: 0f, midAirPct: new[] { 0f }, midAirDefault: 0f) };
            s.Refs.m_InGameCollectableAppearanceStats = new FlockDash.Game.Level.CollectableAppearanceStats();
            tune?.Invoke(s.Stats);
        });
        // no streamed road: the flock runs on a plain floor, with no obstacles or grass unless a test puts them there
        Harness.Game.m_FloorManager = null;
        var road = new SceneObject("TestRoad") { Layer = LayerMask.NameToLayer("Floor") };
        road.Transform.Position = new Vector3(400f, RoadTop - 1f, 0f);
        road.AddComponent<BoxCollider2D>().Size = new Vector2(1000f, 2f);
    }

    public GameHarness Harness { get; }
    public GameManager Game => Harness.Game;
    public PlayerController Lead => Game.Player ?? throw new InvalidOperationException("no lead sheep");
    public FlockDash.Game.TouchInput.InputHandler Input => Game.Input ?? throw new InvalidOperationException("no input handler");

    /// <summary>Starts a run and waits until the lead stands still on the road.</summary>
    public void StartRun()
    {
        Harness.StartRun();
        // the flock comes out of the building a little into the ground and is pushed up onto it
        Harness.StepUntil(() => Game.Player != null && Game.Player.InputData.IsGrounded && Game.Player.RigidBody!.Velocity.Y == 0f
            && Game.Player.Transform.Position.Y > RoadTop - 0.01f, 120, "the lead to stand on the road");
    }

    public void Step(int frames = 1) => Harness.Step(frames);

    /// <summary>As much grass as a full boost needs.</summary>
    public void FillBoostMeter() => Game.Boost!.AddBoost(Game.GameStats.m_NumCollectablesForBoost);

    public void Dispose() => Harness.Dispose();
}
