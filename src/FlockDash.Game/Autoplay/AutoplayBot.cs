using FlockDash.Game.Core;

namespace FlockDash.Game.Autoplay;

/// <summary>
/// A player made of code. After every frame it looks at the game the way a player looks at the
/// screen and puts its next touch or button press into the engine's input frame, exactly where the
/// host puts a real finger's: it presses "Submit" on the start and game-over screens and plays a run
/// with taps and swipes. What it sees and how well it plays is <see cref="Skill"/>; every chance it
/// takes is drawn from the engine's seeded random source, so a seeded game replays exactly.
/// </summary>
public sealed partial class AutoplayBot : EngineService
{
    /// <summary>The bot's finger; far from the mouse (0) and the first real touches.</summary>
    public const int FingerId = 7;

    /// <summary>Frames between presses of "Submit" while a menu waits.</summary>
    public const int MenuPressIntervalFrames = 30;

    // how often a scene without the game is searched again for its game manager
    private const int LookupIntervalFrames = 60;

    private AutoplaySkill _skill = AutoplaySkill.Good;
    private GameManager? _game;
    private int _lookupCooldown;
    private int _menuCooldown;
    private bool _submitHeld;

    public AutoplaySkill Skill
    {
        get => _skill;
        set
        {
            _skill = value;
            Profile = AutoplayProfile.For(value);
        }
    }

    public AutoplayProfile Profile { get; private set; } = AutoplayProfile.Good;

    /// <summary>Switched off, the bot lets go of everything and waits.</summary>
    public bool Enabled { get; set; } = true;

    public int MenuPresses { get; private set; }

    public override int Order => 900;

    private GrabberArmRetractedDelegate? _onArmBack;

    protected internal override void OnAttached()
    {
        _onArmBack = OnArmBack;
        EventManager.OnGrabberRetracted += _onArmBack;
    }

    private void OnArmBack() => _signs.OnArmBack();

    /// <summary>Puts the bot at the controls of the game in this context.</summary>
    public static AutoplayBot Start(EngineContext context, AutoplaySkill skill)
    {
        var bot = context.GetService<AutoplayBot>();
        bot.Skill = skill;
        bot.Enabled = true;
        return bot;
    }

    // After the camera has moved, so the bot sees the frame as it will be drawn; what it does
    // reaches the game at the start of the next frame, like a touch between two frames.
    protected internal override void OnAfterLateUpdate()
    {
        var input = Context.Input;
        if (_submitHeld)
        {
            input.SetButton("Submit", false);
            _submitHeld = false;
        }
        if (!Enabled)
        {
            ReleaseFinger(input);
            return;
        }
        if (_menuCooldown > 0) _menuCooldown--;

        var game = FindGame();
        if (game == null) return;

        switch (game.GameState)
        {
            case EGameState.Idle:
            case EGameState.DeathSequence:
                ReleaseFinger(input);
                PressSubmit(input);
                break;
            case EGameState.Running:
                Play(game, input);
                break;
            default:
                ReleaseFinger(input);
                break;
        }
    }

    private GameManager? FindGame()
    {
        if (_game.IsAlive()) return _game;
        _game = null;
        if (_lookupCooldown > 0)
        {
            _lookupCooldown--;
            return null;
        }
        // searched for rather than asked of GameManager.Instance, which would make one in a scene without the game
        _game = Context.Scene.FindObjectOfType<GameManager>(includeInactive: true);
        if (_game == null) _lookupCooldown = LookupIntervalFrames;
        return _game;
    }

    private void PressSubmit(InputState input)
    {
        if (_menuCooldown > 0) return;
        input.SetButton("Submit", true);
        _submitHeld = true;
        _menuCooldown = MenuPressIntervalFrames;
        MenuPresses++;
    }

    public override void Dispose()
    {
        if (_onArmBack != null) EventManager.OnGrabberRetracted -= _onArmBack;
        if (_submitHeld && !Context.IsDisposed) Context.Input.SetButton("Submit", false);
    }
}
