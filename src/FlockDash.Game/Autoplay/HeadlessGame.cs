using FlockDash.Game.Core;
using FlockDash.Game.Templates;

namespace FlockDash.Game.Autoplay;

/// <summary>How a headless game is started.</summary>
public sealed class HeadlessGameOptions
{
    public int Seed { get; set; } = 1;
    public AutoplaySkill Skill { get; set; } = AutoplaySkill.Good;

    /// <summary>Preferences and saves; null makes a temporary folder that is deleted on dispose.</summary>
    public string? DataDir { get; set; }

    /// <summary>The content folder; null means "content" next to the binaries.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Presets every tutorial stage as done, as for a returning player.</summary>
    public bool TutorialDone { get; set; } = true;

    /// <summary>Whether the bot plays; without it the game just sits on its start menu.</summary>
    public bool Autoplay { get; set; } = true;
}

/// <summary>
/// The real game scene with no window: a fresh engine context with a fixed seed, silent audio, the
/// shipped content and a fixed 1/60 s frame, the game booted the way the host boots it, the bot
/// at the controls and a tally of what happened. The benchmark and the bot's tests run on it.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>Preference keys of the tutorial's stages; all at 1 means the tutorial is done.</summary>
    public static readonly string[] TutorialKeys = { "tut_tap_jump", "tut_high_jump", "tut_duck", "tut_boost", "tut_mini_game", "tut_complete" };

    private readonly bool _ownsDataDir;
    private readonly string _dataDir;

    public HeadlessGame(HeadlessGameOptions? options = null)
    {
        options ??= new HeadlessGameOptions();
        _ownsDataDir = options.DataDir == null;
        _dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "flockdash-headless-" + Guid.NewGuid().ToString("N"));
        Context = new EngineContext(new EngineOptions
        {
            DataDir = _dataDir,
            Seed = options.Seed,
            ContentRoot = options.ContentRoot,
            LogToConsole = false,
            LogToFile = false,
            Mute = true,
            Autoplay = options.Autoplay,
        });
        AudioManager.Current.SetBackend(new NullAudioBackend());
        if (options.TutorialDone)
            foreach (var key in TutorialKeys) Context.Prefs.SetInt(key, 1);

        Boot(Context);
        Tally = Context.GetService<RunTally>();
        if (options.Autoplay) Bot = AutoplayBot.Start(Context, options.Skill);
        Step(); // every component's Start runs: the game sits on its start menu
        ObjectsAtStart = Context.Scene.ObjectsCreated;
    }

    // what the lead is held up by: the nearest obstacle with where the lead stands against it
    private static string NearestObstacle(GameManager game, float x)
    {
        var blocks = game.m_FloorManager?.m_BlockList;
        var lead = game.Player!;
        string nearest = "nothing";
        float best = 3f;
        if (blocks != null)
            foreach (var b in blocks)
            {
                float d = MathF.Abs(b.Transform.Position.X - x);
                if (d >= best || !b.SceneObject.ActiveInHierarchy) continue;
                best = d;
                var p = lead.Transform.Position;
                nearest = $"{b.SceneObject.Name} (lead {p.X - b.Transform.Position.X:+0.00;-0.00} m from its middle, {p.Y:0.00} m up, grounded {lead.InputData.m_bIsGrounded})";
            }
        return nearest;
    }

    public EngineContext Context { get; }
    public AutoplayBot? Bot { get; }
    public RunTally Tally { get; }
    public int Frames { get; private set; }

    /// <summary>Scene objects that existed once the scene had booted and run its first frame.</summary>
    public long ObjectsAtStart { get; }

    /// <summary>The game manager of the booted scene (looked up without creating one).</summary>
    public GameManager? Game => Context.Scene.FindObjectOfType<GameManager>(includeInactive: true);

    public void Step()
    {
        // before the frame, as a player's choice reaches the game: the frame that leaves the run is not a running one
        if (AbandonStalledRuns) WatchForStall();
        Context.Loop.Step(Frame);
        Frames++;
    }

    /// <summary>
    /// A run whose lead has not moved on for <see cref="StallSeconds"/> (outside a mini-game) is
    /// held up by the road for good: with this set, it is left as a player would leave it, through
    /// the main menu, and counted in <see cref="RunTally.Stalls"/>, so that a long soak goes on.
    /// </summary>
    public bool AbandonStalledRuns { get; set; } = true;

    public const float StallSeconds = 15f;

    private float _stallX;
    private int _stallFrames;

    private void WatchForStall()
    {
        var game = Tally.Game;
        var lead = game?.Player;
        var miniGame = game?.MiniGame;
        if (game == null || lead == null || game.GameState != EGameState.Running || (miniGame != null && miniGame.IsRunning))
        {
            _stallFrames = 0;
            return;
        }
        float x = lead.Transform.Position.X;
        if (MathF.Abs(x - _stallX) > 0.05f)
        {
            _stallX = x;
            _stallFrames = 0;
            return;
        }
        if (++_stallFrames < StallSeconds / Frame) return;
        _stallFrames = 0;
        Context.Log.Write(LogLevel.Warning, $"HeadlessGame: the lead has stood still against {NearestObstacle(game, x)} for {StallSeconds:0} s; the run is left through the main menu");
        Tally.CountStall();
        game.OnMainMenuButtonPressed();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>
    /// Boots the game as the host does: the game's own start-up when it has one, otherwise the game
    /// scene built straight into the active scene.
    /// </summary>
    private static void Boot(EngineContext context)
    {
        var entry = FindGameEntry();
        if (entry != null) entry.Boot(context);
        else GameScene.Build();
    }

    private static IGameEntry? FindGameEntry()
    {
        foreach (var t in typeof(GameScene).Assembly.GetExportedTypes())
            if (typeof(IGameEntry).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
                return (IGameEntry)Activator.CreateInstance(t)!;
        return null;
    }

    public void Dispose()
    {
        Context.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
