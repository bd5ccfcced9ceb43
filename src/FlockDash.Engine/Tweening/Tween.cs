namespace FlockDash.Engine;

/// <summary>
/// One running tween on a scene object. The runner advances it after the frame's updates and
/// routines; a tween started during a frame takes its first step in the next frame. Its delay
/// counts first; the start value of a move, scale or rotation effect is read when the delay ends.
/// At its end time a tween without a loop sets the end value exactly, calls its update and
/// completion handlers and stops. <see cref="JumpTo"/> puts it at a chosen time at once.
/// </summary>
public sealed class Tween
{
    private readonly TweenRunner _runner;
    private TweenCallback _onUpdate;
    private TweenCallback _onComplete;
    private TweenMessageBinding? _updateBinding;
    private bool _updateHandlerMissing;
    private Vector3 _from, _to, _amount, _current;
    private bool _isScalar;
    private float _baseRotation;

    internal int SkipFrame = -1;

    /// <summary>True while the runner's list holds the tween (until the runner drops it after it stopped).</summary>
    internal bool Listed;

    internal Tween(TweenRunner runner, SceneObject target, TweenKind kind, TweenOptions options, Vector3 from, Vector3 to, bool isScalar)
    {
        _runner = runner;
        Target = target;
        Name = "";
        Start(target, kind, options, from, to, isScalar);
    }

    internal TweenRunner Runner => _runner;

    /// <summary>Sets the tween up from scratch, as a new one: a stopped or finished tween starts again this way.</summary>
    internal void Start(SceneObject target, TweenKind kind, TweenOptions options, Vector3 from, Vector3 to, bool isScalar)
    {
        Target = target;
        Kind = kind;
        Name = options.Name ?? "";
        DurationSeconds = float.IsFinite(options.TimeSeconds) ? Math.Max(0f, options.TimeSeconds) : 0f;
        DelaySeconds = float.IsFinite(options.DelaySeconds) ? Math.Max(0f, options.DelaySeconds) : 0f;
        Ease = options.Ease ?? Engine.Ease.Default;
        Loop = options.Loop;
        IgnoreTimeScale = options.IgnoreTimeScale;
        IsLocal = options.IsLocal;
        _onUpdate = options.OnUpdate;
        _onComplete = options.OnComplete;
        _updateBinding = null;
        _updateHandlerMissing = false;
        _from = from;
        _to = to;
        _amount = to;
        _current = from;
        _isScalar = isScalar;
        _baseRotation = 0f;
        SkipFrame = -1;
        ElapsedSeconds = 0.0;
        IsRunning = true;
        IsComplete = false;
        HasStarted = false;
    }

    public SceneObject Target { get; private set; }
    public TweenKind Kind { get; private set; }

    /// <summary>The tween's name; empty when it has none.</summary>
    public string Name { get; private set; }

    public float DurationSeconds { get; private set; }
    public float DelaySeconds { get; private set; }
    public EaseType Ease { get; private set; }
    public LoopType Loop { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public bool IsLocal { get; private set; }

    /// <summary>Seconds since the tween was started, its delay included.</summary>
    public double ElapsedSeconds { get; private set; }

    /// <summary>False once it completed or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True once it reached its end (a looping tween never does).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once its delay is over and it has taken its start value.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>The current value of a scalar value tween; the x of a vector one; the rotation offset of a punch or shake.</summary>
    public float Value => _current.X;

    /// <summary>The current value of a vector value tween, or the position or scale a move or scale tween set last.</summary>
    public Vector3 VectorValue => _current;

    /// <summary>Stops the tween where it is; no completion handler runs.</summary>
    public void Stop() => IsRunning = false;

    /// <summary>Puts the tween at this many seconds after its start (delay included) and applies that state now.</summary>
    public void JumpTo(double seconds)
    {
        if (!IsRunning) return;
        ElapsedSeconds = double.IsFinite(seconds) ? Math.Max(0.0, seconds) : 0.0;
        Apply();
    }

    internal void Advance(double deltaSeconds)
    {
        ElapsedSeconds += deltaSeconds;
        Apply();
    }

    /// <summary>Puts the rotation back where a running punch or shake found it (used when a new effect replaces it).</summary>
    internal void RestoreBaseRotation()
    {
        if (HasStarted && !Target.IsDestroyed) Target.Transform.LocalRotation = _baseRotation;
    }

    internal bool IsRotationEffect => Kind is TweenKind.PunchRotation or TweenKind.ShakeRotation;
    internal bool IsMove => Kind is TweenKind.MoveTo or TweenKind.MoveBy;

    private void Apply()
    {
        if (!IsRunning) return;
        if (Target.IsDestroyed) { IsRunning = false; return; }
        double t = ElapsedSeconds - DelaySeconds;
        if (t < 0.0) return;
        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
        }

        bool finished = false;
        float p;
        double d = DurationSeconds;
        if (d <= 0.0 || (Loop == LoopType.None && t >= d))
        {
            p = 1f;
            finished = true;
        }
        else if (Loop == LoopType.None) p = (float)(t / d);
        else
        {
            double cycles = t / d;
            double whole = Math.Floor(cycles);
            double frac = cycles - whole;
            p = Loop == LoopType.PingPong && ((long)whole & 1L) == 1L ? (float)(1.0 - frac) : (float)frac;
        }

        Write(p, finished);
        CallUpdate();
        if (finished)
        {
            IsComplete = true;
            IsRunning = false;
            CallComplete();
        }
    }

    private void Begin()
    {
        var tr = Target.Transform;
        switch (Kind)
        {
            case TweenKind.MoveTo:
                _from = IsLocal ? tr.LocalPosition : tr.Position;
                break;
            case TweenKind.MoveBy:
                _from = IsLocal ? tr.LocalPosition : tr.Position;
                _to = _from + _amount;
                break;
            case TweenKind.ScaleTo:
                _from = tr.LocalScale;
                break;
            case TweenKind.PunchRotation:
            case TweenKind.ShakeRotation:
                _baseRotation = tr.LocalRotation;
                break;
        }
    }

    private void Write(float p, bool finished)
    {
        var tr = Target.Transform;
        switch (Kind)
        {
            case TweenKind.PunchRotation:
                _current = new Vector3(finished ? 0f : _amount.Z * PunchCurve(p), 0f, 0f);
                tr.LocalRotation = finished ? _baseRotation : _baseRotation + _current.X;
                return;
            case TweenKind.ShakeRotation:
                _current = new Vector3(finished ? 0f : _amount.Z * (1f - p) * _runner.NextShake(), 0f, 0f);
                tr.LocalRotation = finished ? _baseRotation : _baseRotation + _current.X;
                return;
        }

        float e = finished ? 1f : Engine.Ease.Evaluate(Ease, p);
        // the ends are assigned, not computed, so a finished tween lands exactly on its values
        _current = e == 1f ? _to : e == 0f ? _from : _from + (_to - _from) * e;
        switch (Kind)
        {
            case TweenKind.MoveTo:
            case TweenKind.MoveBy:
                if (IsLocal) tr.LocalPosition = _current;
                else tr.Position = _current;
                break;
            case TweenKind.ScaleTo:
                tr.LocalScale = _current;
                break;
        }
    }

    private void CallUpdate()
    {
        var cb = _onUpdate;
        if (!cb.IsSet) return;
        bool scalar = _isScalar || IsRotationEffect;
        try
        {
            if (cb.Scalar != null) cb.Scalar(_current.X);
            else if (cb.Vector != null) cb.Vector(_current);
            else if (cb.Plain != null) cb.Plain();
            else
            {
                _updateBinding ??= new TweenMessageBinding(cb.Method!, cb.Receiver ?? Target);
                if (!_updateBinding.Invoke(_current.X, _current, scalar, _runner.Log) && !_updateHandlerMissing)
                {
                    _updateHandlerMissing = true;
                    _runner.Log.WriteOnce(LogLevel.Warning, $"tween-onupdate:{(cb.Receiver ?? Target).Name}.{cb.Method}",
                        $"Tween: no method \"{cb.Method}\" on '{(cb.Receiver ?? Target).Name}' for the onupdate of {Describe()} - check setup!");
                }
            }
        }
        catch (Exception e)
        {
            _runner.Log.Write(LogLevel.Error, $"Tween: onupdate of {Describe()} threw: {e}");
        }
    }

    private void CallComplete()
    {
        var cb = _onComplete;
        if (!cb.IsSet) return;
        try
        {
            if (cb.Plain != null) cb.Plain();
            else if (cb.Scalar != null) cb.Scalar(_current.X);
            else if (cb.Vector != null) cb.Vector(_current);
            else
            {
                var receiver = cb.Receiver ?? Target;
                if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
                if (!receiver.SendMessage(cb.Method!, cb.Argument))
                    _runner.Log.WriteOnce(LogLevel.Warning, $"tween-oncomplete:{receiver.Name}.{cb.Method}",
                        $"Tween: no method \"{cb.Method}\" on '{receiver.Name}' for the oncomplete of {Describe()} - check setup!");
            }
        }
        catch (Exception e)
        {
            _runner.Log.Write(LogLevel.Error, $"Tween: oncomplete of {Describe()} threw: {e}");
        }
    }

    private string Describe() => Name.Length > 0 ? $"tween \"{Name}\" on '{Target.Name}'" : $"{Kind} tween on '{Target.Name}'";

    // A punch swings out to its amount, then rings back to rest with a decaying swing.
    private static readonly float s_punchPeak = FindPunchPeak();

    private static float RawPunch(float p) => MathF.Sin(5f * MathF.PI * p) * (1f - p) * (1f - p);

    private static float PunchCurve(float p) => RawPunch(p) / s_punchPeak;

    private static float FindPunchPeak()
    {
        float peak = 0f;
        for (int i = 1; i < 1000; i++) peak = Math.Max(peak, RawPunch(i / 1000f));
        return peak;
    }

    public override string ToString() => Describe();
}
