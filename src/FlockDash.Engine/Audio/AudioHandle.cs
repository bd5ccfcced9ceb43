namespace FlockDash.Engine;

/// <summary>
/// A sound the audio manager was asked to play. <c>default</c> (<see cref="None"/>) is "no sound":
/// what an unknown item gives back. A handle stays valid after its sound ended; it then reports
/// not playing and ignores volume changes and stops, and it never reaches a later sound.
/// A small value: holding and passing handles allocates nothing.
/// </summary>
public readonly struct AudioHandle : IEquatable<AudioHandle>
{
    internal readonly AudioManager? Manager;
    internal readonly int Slot;
    internal readonly int Generation;

    internal AudioHandle(AudioManager manager, int slot, int generation)
    {
        Manager = manager;
        Slot = slot;
        Generation = generation;
    }

    public static AudioHandle None => default;

    /// <summary>True when this handle was given for a sound (playing or not); false for <see cref="None"/>.</summary>
    public bool IsValid => Manager != null;

    /// <summary>Playing, or waiting for its delay or its turn in a queue; false once it ended or was stopped.</summary>
    public bool IsPlaying => Manager?.HandleIsPlaying(this) ?? false;

    /// <summary>Waiting for its delay or for the sound before it; not heard yet.</summary>
    public bool IsWaiting => Manager?.HandleIsWaiting(this) ?? false;

    /// <summary>Held by a paused category.</summary>
    public bool IsPaused => Manager?.HandleIsPaused(this) ?? false;

    /// <summary>The volume asked for (0..1), multiplied with the item's own volume; 0 once the sound ended.</summary>
    public float Volume
    {
        get => Manager?.HandleVolume(this) ?? 0f;
        set => Manager?.SetHandleVolume(this, value);
    }

    /// <summary>The sound item's name; null for <see cref="None"/>.</summary>
    public string? ItemName => Manager?.HandleItemName(this);

    /// <summary>Stops the sound, at once or fading out over the given real seconds. A waiting sound is simply dropped.</summary>
    public void Stop(float fadeSeconds = 0f) => Manager?.StopHandle(this, fadeSeconds);

    public bool Equals(AudioHandle other) => Manager == other.Manager && Slot == other.Slot && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is AudioHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Slot, Generation);
    public static bool operator ==(AudioHandle a, AudioHandle b) => a.Equals(b);
    public static bool operator !=(AudioHandle a, AudioHandle b) => !a.Equals(b);

    public override string ToString() => IsValid ? $"{ItemName ?? "ended sound"}{(IsPlaying ? "" : " (ended)")}" : "no sound";
}
