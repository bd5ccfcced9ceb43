namespace FlockDash.Engine;

/// <summary>What a tween does when it reaches its end: stop, start over, or run back and forth.</summary>
public enum LoopType { None, Loop, PingPong }

/// <summary>What a tween changes.</summary>
public enum TweenKind { Value, MoveTo, MoveBy, ScaleTo, PunchRotation, ShakeRotation }

/// <summary>
/// The typed form of a tween's named arguments; <see cref="TweenArgs"/> maps onto it.
/// Defaults: one second, no delay, the library's default ease (<see cref="Ease.Default"/>), no loop,
/// game time, world space for moves.
/// </summary>
public sealed class TweenOptions
{
    public float TimeSeconds { get; set; } = 1f;
    public float DelaySeconds { get; set; }

    /// <summary>Null means the library's default ease. Punch and shake ignore it.</summary>
    public EaseType? Ease { get; set; }

    public LoopType Loop { get; set; }

    /// <summary>Name for <see cref="Tweens.Stop(SceneObject, string)"/>; a new punch or shake cancels a running one of the same name.</summary>
    public string? Name { get; set; }

    /// <summary>Run on real time: keeps going while the time scale is 0.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Moves work on the local position instead of the world position.</summary>
    public bool IsLocal { get; set; }

    /// <summary>Called every frame the tween changes its value, after the change.</summary>
    public TweenCallback OnUpdate { get; set; }

    /// <summary>Called once when a tween without a loop reaches its end value.</summary>
    public TweenCallback OnComplete { get; set; }
}
