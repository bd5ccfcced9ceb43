using FlockDash.Engine.Tests.TestSupport;
using FlockDash.Game.Camera;
using FlockDash.Game.Chaser;
using FlockDash.Game.Core;
using FlockDash.Game.Templates;

namespace FlockDash.Game.Tests.Chaser;

/// <summary>
/// The camera, its target and the containment building as the game scene builds them, with a
/// game manager whose state a test sets, a fresh engine context, the recording audio backend and
/// a fixed 1/60 s frame. Sheep are stand-in objects a test moves by hand.
/// </summary>
internal sealed class ChaseScene : IDisposable
{
    public const float Frame = TestEngine.Frame;

    public ChaseScene(GameStats? stats = null, CameraTuning? camera = null)
    {
        Engine = new TestEngine();
        Audio = new RecordingAudioBackend(Context.Time);
        AudioManager.Current.SetBackend(Audio);
        Game = new SceneObject("GameManager").AddComponent<GameManager>();
        Game.m_GameStats = stats ?? new GameStats();
        Building = ContainmentTemplate.ContainmentFacility.Instantiate().GetComponent<ContainmentController>()!;
        (Follow, Target) = CameraRig.Build(Building, camera ?? new CameraTuning());
        Game.m_CameraTarget = Target;
        Game.m_Camera = Follow;
        Camera = Follow.GetComponent<FlockDash.Engine.Camera>()!;
        Step();
    }

    public TestEngine Engine { get; }
    public EngineContext Context => Engine.Context;
    public RecordingAudioBackend Audio { get; }
    public GameManager Game { get; }
    public ContainmentController Building { get; }
    public Camera2DFollow Follow { get; }
    public CameraTarget Target { get; }
    public FlockDash.Engine.Camera Camera { get; }

    public EGameState State
    {
        get => Game.GameState;
        set => Game.m_eGameState = value;
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    public int StepUntil(Func<bool> condition, int maxFrames, string description) => Engine.StepUntil(condition, maxFrames, description);

    /// <summary>A long static floor whose top is the road's surface at y 0.</summary>
    public SceneObject Floor(float fromX = -200f, float toX = 400f)
    {
        var floor = new SceneObject("Floor") { Layer = LayerMask.NameToLayer("Floor") };
        floor.Transform.Position = new Vector3((fromX + toX) / 2f, -1.5f, 0f);
        floor.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(toX - fromX, 3f));
        return floor;
    }

    /// <summary>A floor of 4-unit tiles side by side, as the road lays them, tops at y 0.</summary>
    public void TiledFloor(float fromX, int tiles)
    {
        for (int i = 0; i < tiles; i++)
        {
            var tile = new SceneObject("Tile") { Layer = LayerMask.NameToLayer("Floor") };
            tile.Transform.Position = new Vector3(fromX + 2f + 4f * i, -1.5f, 0f);
            tile.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4f, 3f));
        }
    }

    /// <summary>A plain object standing in for a sheep at a world position.</summary>
    public SceneObject Sheep(Vector3 at)
    {
        var sheep = new SceneObject("Sheep");
        sheep.Transform.Position = at;
        return sheep;
    }

    public void Dispose() => Engine.Dispose();
}
