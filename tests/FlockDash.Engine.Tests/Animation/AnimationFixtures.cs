namespace FlockDash.Engine.Tests.Animation;

/// <summary>A game-side gauge made animatable by registering its float property.</summary>
public sealed class FillMeter : Component
{
    static FillMeter() => AnimationTargets.RegisterFloat<FillMeter>("fill", (m, v) => m.Fill = v);

    public float Fill { get; set; }
}

/// <summary>Records the animation events it receives, with the game time and frame they came at.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<(string Name, float GameTime, int Frame, object? Argument)> Received = new();

    public Action<EventRecorder>? OnFootStep { get; set; }

    private void AnimEventFootStep()
    {
        Received.Add(("AnimEventFootStep", Time.GameTime, Time.FrameCount, null));
        OnFootStep?.Invoke(this);
    }

    private void AnimEventLand(string surface) => Received.Add(("AnimEventLand", Time.GameTime, Time.FrameCount, surface));
}

internal static class Frames
{
    /// <summary>Sprites named "frame0".."frameN-1"; placeholders, since the test content has no art.</summary>
    public static Sprite[] Make(int count, string prefix = "frame")
    {
        var sprites = new Sprite[count];
        for (int i = 0; i < count; i++) sprites[i] = new Sprite(prefix + i, 10, 10);
        return sprites;
    }
}
