namespace FlockDash.Engine;

/// <summary>Rendered sound: 16-bit little-endian mono PCM at <see cref="SampleRate"/>.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, byte[] pcm16)
    {
        Name = name;
        SampleRate = sampleRate;
        Pcm16 = pcm16;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public byte[] Pcm16 { get; }
    public int SampleCount => Pcm16.Length / 2;
    public float DurationSeconds => SampleCount / (float)SampleRate;

    public short Sample(int index) => (short)(Pcm16[2 * index] | (Pcm16[2 * index + 1] << 8));
}

/// <summary>
/// One entry of the sound bank: a name the game plays it by, its category (paused and resumed
/// together), its own volume (multiplied with the volume asked for at play time), whether it
/// loops, and its rendered clip.
/// </summary>
public sealed class SoundItem
{
    public const string CategorySfx = "SFX";
    public const string CategoryHud = "HUD";
    public const string CategoryMusic = "Music";

    internal SoundItem(string name, string category, float volume, bool loop, SoundClip clip)
    {
        Name = name;
        Category = category;
        Volume = volume;
        Loop = loop;
        Clip = clip;
    }

    public string Name { get; }
    public string Category { get; }
    public float Volume { get; }
    public bool Loop { get; }
    public SoundClip Clip { get; }

    public override string ToString() => $"{Name} ({Category})";
}
