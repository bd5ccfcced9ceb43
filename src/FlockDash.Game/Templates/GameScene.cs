using FlockDash.Game.Camera;
using FlockDash.Game.Chaser;
using FlockDash.Game.Core;
using FlockDash.Game.Localisation;
using FlockDash.Game.Player;
using FlockDash.Game.Progress;
using FlockDash.Game.TouchInput;
using FlockDash.Game.Tutorial;
using FlockDash.Game.UI;

namespace FlockDash.Game.Templates;

/// <summary>What a caller may put in place of the shipped tuning when building the game scene.</summary>
public sealed class GameSceneSetup
{
    public GameStats? Stats { get; set; }
    public GameRefs? Refs { get; set; }
}

/// <summary>
/// Builds the game scene: the managers, the containment building, the main camera with its
/// target, the road (floor, generator and pools), and the game manager with the references an
/// editor would have set. The desktop host
/// and the tests build the same scene through here.
/// </summary>
public static class GameScene
{
    public const string SceneName = "Game";
    public const string GameStatsFile = "game_stats";
    public const string GameRefsFile = "game_refs";

    /// <summary>Makes the scene loadable by name in the given engine context.</summary>
    public static void Register(EngineContext context) => context.Scene.RegisterScene(SceneName, () => Build());

    /// <summary>Loads the shipped tuning and checks its limits (reported, never fatal).</summary>
    public static (GameStats Stats, GameRefs Refs) LoadTuning()
    {
        var stats = TuningLoader.Load<GameStats>(GameStatsFile);
        var refs = TuningLoader.Load<GameRefs>(GameRefsFile);
        TuningChecks.Check(stats, refs, TuningLoader.FileLabel(GameStatsFile), TuningLoader.FileLabel(GameRefsFile));
        return (stats, refs);
    }

    /// <summary>Builds the scene into the active scene of the current context and returns its game manager.</summary>
    public static GameManager Build(GameSceneSetup? setup = null)
    {
        GameStats stats;
        GameRefs refs;
        if (setup?.Stats != null && setup.Refs != null) (stats, refs) = (setup.Stats, setup.Refs);
        else
        {
            var loaded = LoadTuning();
            stats = setup?.Stats ?? loaded.Stats;
            refs = setup?.Refs ?? loaded.Refs;
        }

        var graph = EngineContext.Current.Scene;
        using (graph.BeginInstancing())
        {
            // the game manager comes first so that it loads the saved statistics before anyone reads them
            var managerObject = new SceneObject("GameManager");
            var gameManager = managerObject.AddComponent<GameManager>();
            var boost = managerObject.AddComponent<Boost>();
            var duck = managerObject.AddComponent<Duck>();

            var managers = new SceneObject("Managers");
            managers.AddComponent<EventManager>();
            managers.AddComponent<SaveLoadManager>();
            managers.AddComponent<ScoreManager>();
            managers.AddComponent<AchievementManager>();
            managers.AddComponent<LocalizationManager>();
            managers.AddComponent<TutorialManager>();
            managers.AddComponent<GUIManager>();

            var inputHandler = new SceneObject("InputHandler").AddComponent<InputHandler>();

            var building = ContainmentTemplate.ContainmentFacility.Instantiate().GetComponent<ContainmentController>()!;
            var (_, target) = CameraRig.Build(building);

            var road = RoadScene.Build(refs);
            road.Floor.m_ContainmentFacility = building;

            gameManager.m_GameStats = stats;
            gameManager.m_GameRefs = refs;
            gameManager.m_InputHandler = inputHandler;
            gameManager.m_Boost = boost;
            gameManager.m_Duck = duck;
            gameManager.m_CameraTarget = target;
            gameManager.m_FloorManager = road.Floor;
            gameManager.m_PCGManager = road.Generator;
            gameManager.m_PoolManager = road.Pools;
            return gameManager;
        }
    }
}
