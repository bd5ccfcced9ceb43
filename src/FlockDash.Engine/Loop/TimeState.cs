namespace FlockDash.Engine;

/// <summary>The clocks of one context. Only the loop advances them.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaSeconds = 1f / 60f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step while inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, capped by <see cref="MaximumDeltaTime"/>.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame, uncapped and unscaled.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaSeconds;

    /// <summary>Longest frame the game clock accepts; a longer hitch only advances this much.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Physics steps allowed in one frame; what the accumulator owes beyond them is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    /// <summary>0 stops game time and physics; real time goes on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since the context started.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Real seconds since the context started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Scaled seconds of physics simulated so far.</summary>
    public double FixedTime { get; internal set; }

    public int FrameCount { get; internal set; }
    public int FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>What the accumulator still owes, below one step.</summary>
    public float FixedAccumulator { get; internal set; }
}

/// <summary>Static facade over the current context's clocks.</summary>
public static class Time
{
    private static TimeState T => EngineContext.Current.Time;

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }

    /// <summary>Scaled seconds since start, as a float.</summary>
    public static float GameTime => (float)T.GameTime;

    /// <summary>Real seconds since start, as a float.</summary>
    public static float RealTime => (float)T.RealTime;

    public static int FrameCount => T.FrameCount;
}
