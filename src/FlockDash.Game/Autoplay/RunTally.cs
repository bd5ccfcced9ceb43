using FlockDash.Game.Core;
using FlockDash.Game.Progress;

namespace FlockDash.Game.Autoplay;

/// <summary>
/// Watches the game from outside at the end of every frame and counts what happened: runs, state
/// changes, sheep lost and given back, hits, grabs, boosts, mini-games and the distance of every
/// run. It reads the game's state and statistics and changes nothing. Nothing here allocates
/// once a run is under way.
/// </summary>
public sealed class RunTally : EngineService
{
    private const int ExpectedRuns = 256;

    private readonly List<float> _runDistances = new(ExpectedRuns);
    private GameManager? _game;
    private EGameState _state = EGameState.None;
    private int _lives;
    private bool _boosting;
    private bool _miniGameRunning;
    private int _smashedAtStart = -1;
    private int _smashedNow;
    private PlayerGrabbedDelegate? _onGrabbed;
    private SaveLoadManager? _save;
    private ScoreManager? _score;

    public int Runs { get; private set; }
    public int StateChanges { get; private set; }
    public int SheepLost { get; private set; }
    public int SheepGivenBack { get; private set; }

    /// <summary>Obstacles the lead ran into, a boost's smashes included.</summary>
    public int Hits => _smashedAtStart < 0 ? 0 : _smashedNow - _smashedAtStart;

    /// <summary>Sheep the van's arm took.</summary>
    public int Grabs { get; private set; }

    public int Boosts { get; private set; }
    public int MiniGames { get; private set; }

    /// <summary>Frames spent in the Running state.</summary>
    public int FramesRunning { get; private set; }

    public EGameState State => _state;

    /// <summary>Runs left because the lead stood still for good (see <see cref="HeadlessGame.AbandonStalledRuns"/>).</summary>
    public int Stalls { get; private set; }

    /// <summary>The game manager being watched, once the scene has one.</summary>
    public GameManager? Game => _game.IsAlive() ? _game : null;

    internal void CountStall() => Stalls++;

    /// <summary>The distance of every run that has ended, in order.</summary>
    public IReadOnlyList<float> RunDistances => _runDistances;

    /// <summary>The distance of the run under way (0 between runs).</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>Every ended run's distance plus the one under way.</summary>
    public float TotalDistance
    {
        get
        {
            float total = CurrentDistance;
            for (int i = 0; i < _runDistances.Count; i++) total += _runDistances[i];
            return total;
        }
    }

    public float BestDistance
    {
        get
        {
            float best = CurrentDistance;
            for (int i = 0; i < _runDistances.Count; i++) best = Math.Max(best, _runDistances[i]);
            return best;
        }
    }

    public override int Order => 1000;

    protected internal override void OnAttached()
    {
        _onGrabbed = OnGrabbed;
        EventManager.OnPlayerGrabbed += _onGrabbed;
    }

    public override void Dispose()
    {
        if (_onGrabbed != null) EventManager.OnPlayerGrabbed -= _onGrabbed;
    }

    private void OnGrabbed() => Grabs++;

    protected internal override void OnEndOfFrame()
    {
        if (!_game.IsAlive())
        {
            // looked up without creating one: a scene without the game has nothing to count
            _game = Context.Scene.FindObjectOfType<GameManager>(includeInactive: true);
            if (_game == null) return;
        }
        var game = _game!;
        var save = SaveLoadManagerOf();
        if (save != null)
        {
            if (_smashedAtStart < 0) _smashedAtStart = save.totalObstaclesSmashed;
            _smashedNow = save.totalObstaclesSmashed;
        }

        var state = game.GameState;
        if (state != _state)
        {
            StateChanges++;
            if (state == EGameState.Running)
            {
                Runs++;
                _lives = game.GetNumLivesLeft();
            }
            if (_state == EGameState.Running && state == EGameState.Idle)
                _runDistances.Add(CurrentDistance);
            if (_state == EGameState.Running && state == EGameState.DeathSequence)
            {
                // the last sheep: the flock is empty but the lead it was is still counted as a life
                SheepLost++;
                // the score manager has closed the run by now: its previous race is this one
                var score = ScoreManagerOf();
                _runDistances.Add(score != null ? score.PreviousRaceDistance : CurrentDistance);
            }
            _state = state;
        }

        if (state == EGameState.Running)
        {
            FramesRunning++;
            int lives = game.GetNumLivesLeft();
            if (lives < _lives) SheepLost += _lives - lives;
            else if (lives > _lives) SheepGivenBack += lives - _lives;
            _lives = lives;
            CurrentDistance = ScoreManagerOf()?.CurrentRaceDistance ?? 0f;
        }
        else if (state != EGameState.Paused) CurrentDistance = 0f;

        bool boosting = game.Boost != null && game.Boost.IsRunning;
        if (boosting && !_boosting) Boosts++;
        _boosting = boosting;

        bool miniGame = game.MiniGame != null && game.MiniGame.IsRunning;
        if (miniGame && !_miniGameRunning) MiniGames++;
        _miniGameRunning = miniGame;
    }

    private SaveLoadManager? SaveLoadManagerOf()
    {
        if (!_save.IsAlive()) _save = Context.Scene.FindObjectOfType<SaveLoadManager>(includeInactive: true);
        return _save;
    }

    private ScoreManager? ScoreManagerOf()
    {
        if (!_score.IsAlive()) _score = Context.Scene.FindObjectOfType<ScoreManager>(includeInactive: true);
        return _score;
    }
}
