using FlockDash.Game.Core;
using FlockDash.Game.Player;

namespace FlockDash.Game.Autoplay;

using MiniGame = FlockDash.Game.MiniGame.MiniGame;

/// <summary>
/// The bot during a run: it picks the nearest obstacle ahead of the lead from the road's live
/// blocks, works out from the lead's speed, jump heights and gravity where a tap jump or a high
/// jump would carry it clear (or whether to duck under a hanging one, or boost through), and starts
/// the move when the lead is that far away, less the way it runs while the move reaches the game.
/// Its skill spoils that: moves are planned only some time after an obstacle came into view, come
/// a little early or late, and are now and then the wrong ones.
/// </summary>
public sealed partial class AutoplayBot
{
    // a duck begins this long before the lead's front meets the hanging obstacle
    private const float DuckLeadSeconds = 0.18f;

    // a lead that moved less than this over that many frames is stuck
    private const float StuckMetres = 0.05f;
    private const int StuckFrames = 30;

    // from landing until a new move can take effect: the feet find the ground, then the finger
    private const float ReadyAgainSeconds = 0.1f;

    // a full boost meter unused this long is fired at the next obstacle whatever it is
    private const float BoostHoardSeconds = 3f;

    // the flick of a swipe, as a fraction of the screen's height
    private const float FlickFraction = 0.18f;

    private readonly BotFinger _finger = new(FingerId);
    private readonly BotEyes _eyes = new();
    private readonly BotSigns _signs = new();
    private ObstaclePlan _plan;
    private float _stuckFront;
    private int _stuckFrames;
    private int _stuckTries;
    private float _boostReadySeconds;

    public int Taps { get; private set; }
    public int HighJumps { get; private set; }
    public int Ducks { get; private set; }
    public int BoostSwipes { get; private set; }
    public int SignsAnswered { get; private set; }

    /// <summary>Jumps made because the lead stood stuck against something on the road.</summary>
    public int StuckJumps { get; private set; }

    /// <summary>Told every plan and move, for finding out why the bot lost a sheep; null in play.</summary>
    public Action<string>? Trace { get; set; }

    private void Play(GameManager game, InputState input)
    {
        if (_finger.IsBusy)
        {
            _finger.Advance(input);
            return;
        }
        var lead = game.Player;
        if (lead == null || game.Input == null || !game.Input.IsEnabled) return;

        var miniGame = game.MiniGame;
        if (miniGame != null && miniGame.State > MiniGame.EState.WaitingToStart)
        {
            PlayMiniGame(game, lead, miniGame, input);
            return;
        }
        _signs.Forget();

        // a running boost smashes through everything
        if (game.Boost != null && game.Boost.IsRunning)
        {
            _boostReadySeconds = 0f;
            return;
        }
        bool boostReady = IsBoostReady();
        _boostReadySeconds = boostReady ? _boostReadySeconds + Time.DeltaTime : 0f;

        bool sees = _eyes.Look(game, lead);
        if (Unstick(input)) return;
        if (!sees) return;
        var threat = _eyes.Threat;
        if (!_plan.IsFor(threat))
        {
            _plan = Draw(threat);
            Trace?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{Time.FrameCount} sees {threat.Obstacle?.SceneObject.Name} L{threat.Left:0.00} R{threat.Right:0.00} B{threat.Bottom - _eyes.Lead.Feet:0.00} T{threat.Top - _eyes.Lead.Feet:0.00} hangs={threat.Hangs} land={threat.Landable}; early {_plan.EarlySeconds:0.00} misread={_plan.Misread} speed {_eyes.Lead.Speed:0.00} front {_eyes.Lead.Front:0.00}"));
        }
        if (_plan.Done) return;

        // what the bot can see only some time after it came into view
        if (Time.GameTime - _plan.SeenAt < Profile.ReactionSeconds) return;

        var body = _eyes.Lead;
        var move = Decide(threat, boostReady, out float planned, out float latest);
        if (_plan.Misread) move = Misread(move, _plan.MisreadPick);

        float speed = Math.Max(body.Speed, 0.1f);
        float latency = BotFinger.LatencyFrames * Time.DeltaTime + Time.FixedDeltaTime;
        // where the lead's front will be, relative to the obstacle, when the move takes effect
        float distance = threat.Left - body.Front - speed * latency;
        float trigger = planned + speed * _plan.EarlySeconds;
        if (distance > trigger) return;

        switch (move)
        {
            case BotGesture.Tap:
            case BotGesture.SwipeUp:
                if (!body.CanJump) return;
                // too late for the planned jump: a high jump rises faster and may still make it
                if (move == BotGesture.Tap && distance < latest && !_plan.Misread) move = BotGesture.SwipeUp;
                break;
            case BotGesture.SwipeDown:
                if (!body.CanDuck) return;
                break;
        }
        Begin(input, move);
        _plan.Done = true;
        Trace?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Time.FrameCount} {move} at distance {distance:0.00} (planned {trigger:0.00}, latest {latest:0.00})"));
    }

    /// <summary>
    /// A lead that stands still on the ground in the middle of a run is stuck against something
    /// (it should never be): the bot does what a player would and jumps, high after the first try.
    /// Each such jump is counted, because it means the road held the flock up.
    /// </summary>
    private bool Unstick(InputState input)
    {
        var body = _eyes.Lead;
        if (_eyes.HasLead && MathF.Abs(body.Front - _stuckFront) < StuckMetres)
        {
            if (++_stuckFrames < StuckFrames || !body.CanJump) return false;
            Begin(input, _stuckTries++ == 0 ? BotGesture.Tap : BotGesture.SwipeUp);
            _stuckFrames = 0;
            StuckJumps++;
            Trace?.Invoke($"{Time.FrameCount} stuck at {body.Front:0.00}: jumping");
            return true;
        }
        _stuckFront = body.Front;
        _stuckFrames = 0;
        _stuckTries = 0;
        return false;
    }

    /// <summary>The chances the bot takes with an obstacle, drawn once when it first sees it.</summary>
    private ObstaclePlan Draw(in BotThreat threat)
    {
        var p = Profile;
        var plan = new ObstaclePlan { Obstacle = threat.Obstacle, Left = threat.Left, SeenAt = Time.GameTime };
        if (p.EarlySeconds > 0f || p.LateSeconds > 0f) plan.EarlySeconds = Random.Range(-p.LateSeconds, p.EarlySeconds);
        if (p.MisreadChance > 0f && Chance(p.MisreadChance))
        {
            plan.Misread = true;
            plan.MisreadPick = Random.Range(0, 2);
        }
        plan.Boost = Chance(p.BoostChance);
        return plan;
    }

    /// <summary>
    /// The right move for the obstacle as things stand, and how far from it the move should take
    /// effect: a duck under a hanging one, else the jump that gets past it and whatever its arc
    /// meets after it (see <see cref="BotJumps"/>); also the nearest take-off point that still works.
    /// </summary>
    private BotGesture Decide(in BotThreat threat, bool boostReady, out float distance, out float latest)
    {
        var body = _eyes.Lead;
        if (threat.Hangs)
        {
            distance = latest = body.Speed * DuckLeadSeconds;
            return BotGesture.SwipeDown;
        }
        bool tap = _eyes.JumpWindow(threat, body.TapJumpHeight, out float tapFrom, out float tapTo);
        bool high = _eyes.JumpWindow(threat, body.HighJumpHeight, out float highFrom, out float highTo);
        if (boostReady && ((!tap && _plan.Boost) || _boostReadySeconds > BoostHoardSeconds))
        {
            distance = latest = body.Speed * 0.5f;
            return BotGesture.SwipeRight;
        }
        if (BotJumps.Plan(_eyes, ReadyAgainSeconds, out var jump, out distance, out latest)) return jump;
        // no jump gets past everything ahead: deal with the first obstacle alone
        if (tap)
        {
            distance = (tapFrom + tapTo) * 0.5f;
            latest = tapFrom;
            return BotGesture.Tap;
        }
        // nothing clears it otherwise: jump high at the last moment and hope to land on it
        distance = high ? (highFrom + highTo) * 0.5f : highFrom;
        latest = highFrom;
        return BotGesture.SwipeUp;
    }

    // a wrong move for the obstacle: a duck or nothing for a jump, the other jump, a jump or nothing for a duck
    private static BotGesture Misread(BotGesture move, int pick) => move switch
    {
        BotGesture.Tap => pick == 0 ? BotGesture.SwipeDown : BotGesture.None,
        BotGesture.SwipeUp => pick == 0 ? BotGesture.Tap : BotGesture.None,
        BotGesture.SwipeDown => pick == 0 ? BotGesture.Tap : BotGesture.None,
        _ => BotGesture.None,
    };

    private static bool Chance(float chance) => chance >= 1f || (chance > 0f && Random.Range(0f, 1f) < chance);

    private static bool IsBoostReady()
    {
        var hud = UI.GUIManager.Instance?.handlerInGame;
        return hud != null && hud.IsBoostEnabled();
    }

    // ---- the signpost game --------------------------------------------------------------

    private void PlayMiniGame(GameManager game, PlayerController lead, MiniGame miniGame, InputState input)
    {
        var state = miniGame.State;
        if (state == MiniGame.EState.ShowSigns)
        {
            _signs.Watch(lead, Profile.MisreadChance);
            return;
        }
        if (state != MiniGame.EState.PlayerSwipes) return;
        if (!_signs.ReadyToAnswer(Profile.ReactionSeconds, lead)) return;
        var sign = _signs.Next();
        if (sign == MiniGame.ESignpostType.None) return;
        Begin(input, sign == MiniGame.ESignpostType.Down ? BotGesture.SwipeDown : BotGesture.Tap);
        _signs.Answered();
        SignsAnswered++;
    }

    // ---- the finger -----------------------------------------------------------------------

    private void Begin(InputState input, BotGesture move)
    {
        if (move == BotGesture.None) return;
        var screen = Context.Screen;
        _finger.Begin(input, move, GestureStart(screen), Flick(move, screen, _game?.GameStats));
        switch (move)
        {
            case BotGesture.Tap: Taps++; break;
            case BotGesture.SwipeUp: HighJumps++; break;
            case BotGesture.SwipeDown: Ducks++; break;
            case BotGesture.SwipeRight: BoostSwipes++; break;
        }
    }

    /// <summary>Where the bot's finger goes down: the middle of the screen, a little low, where no button lives.</summary>
    internal static Vector2 GestureStart(ScreenState screen) => new(screen.WidthPx * 0.5f, screen.HeightPx * 0.45f);

    /// <summary>
    /// How far a swipe travels: a good part of the screen, and always well past the longest of the
    /// game's swipe thresholds.
    /// </summary>
    internal static Vector2 Flick(BotGesture move, ScreenState screen, GameStats? stats)
    {
        float flick = FlickFraction * screen.HeightPx;
        if (stats != null)
        {
            float longest = MathF.Max(stats.MinSprintSwipeDistanceSqr, MathF.Max(stats.MinHighJumpSwipeDistanceSqr, stats.MinDuckSwipeDistanceSqr));
            flick = MathF.Max(flick, MathF.Sqrt(longest) * 1.5f);
        }
        return move switch
        {
            BotGesture.SwipeUp => new Vector2(0f, flick),
            BotGesture.SwipeDown => new Vector2(0f, -flick),
            BotGesture.SwipeRight => new Vector2(flick, 0f),
            _ => Vector2.Zero,
        };
    }

    private void ReleaseFinger(InputState input) => _finger.Release(input);

    /// <summary>What the bot makes of one obstacle: when it saw it and the chances it takes with it.</summary>
    private struct ObstaclePlan
    {
        public Behaviour? Obstacle;
        public float Left;
        public float SeenAt;

        /// <summary>How much earlier than right the move comes (negative: later).</summary>
        public float EarlySeconds;

        /// <summary>It takes the wrong move for this one; which wrong move is <see cref="MisreadPick"/>.</summary>
        public bool Misread;
        public int MisreadPick;

        /// <summary>It would rather boost through this one than jump, if it is hard and the meter is full.</summary>
        public bool Boost;

        public bool Done;

        // a pooled obstacle comes back elsewhere on the road: the same object further on is a new one
        public readonly bool IsFor(in BotThreat threat) => Obstacle != null && Obstacle == threat.Obstacle && MathF.Abs(Left - threat.Left) < 1f;
    }
}
