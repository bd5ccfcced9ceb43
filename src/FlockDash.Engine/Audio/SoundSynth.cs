namespace FlockDash.Engine;

/// <summary>The oscillator of one synthesised layer or score part.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// An attack-decay-sustain-release envelope in seconds (sustain is a level 0..1). Over a sound
/// shorter than attack + decay + release the three are shrunk in proportion; a very short attack
/// and release are always kept so no sound starts or ends with a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Default = new(0.005f, 0.05f, 0.7f, 0.05f);

    private const float MinAttack = 0.003f, MinRelease = 0.01f;

    internal float Level(float t, float length)
    {
        float a = Math.Max(Attack, MinAttack), d = Math.Max(Decay, 0f), r = Math.Max(Release, MinRelease);
        float total = a + d + r;
        if (total > length && total > 0f)
        {
            float k = length / total;
            a *= k; d *= k; r *= k;
        }
        float releaseStart = length - r;
        if (t < releaseStart) return Ads(t, a, d);
        float fromLevel = Ads(releaseStart, a, d);
        return r > 0f ? fromLevel * Math.Max(0f, (length - t) / r) : 0f;
    }

    private float Ads(float t, float a, float d)
    {
        float s = Math.Clamp(Sustain, 0f, 1f);
        if (t < a) return a > 0f ? t / a : 1f;
        if (t < a + d) return d > 0f ? 1f - (1f - s) * (t - a) / d : s;
        return s;
    }
}

/// <summary>One voice of an effect: a wave whose pitch sweeps from <see cref="FrequencyHz"/> to <see cref="EndFrequencyHz"/>.</summary>
public sealed record SynthLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float FrequencyHz { get; init; } = 440f;

    /// <summary>Pitch at the end of the layer; the sweep is exponential (even in musical steps).</summary>
    public float EndFrequencyHz { get; init; } = 440f;

    public float Volume { get; init; } = 1f;
    public float StartSeconds { get; init; }

    /// <summary>Length of the layer; 0 means until the end of the sound.</summary>
    public float DurationSeconds { get; init; }

    public Envelope Envelope { get; init; } = Envelope.Default;

    /// <summary>Share of each square period spent high (0.5 is a plain square).</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Extra low-pass of this layer alone (0: none); softens noise into a whoosh or a thud.</summary>
    public float LowPassHz { get; init; }
}

/// <summary>A short effect: layers mixed over a fixed length, then low-passed.</summary>
public sealed record SynthRecipe(float DurationSeconds, IReadOnlyList<SynthLayer> Layers, float LowPassHz);

/// <summary>A note of a score part; a frequency of 0 is a rest.</summary>
public readonly record struct ScoreNote(float FrequencyHz, float Beats);

public sealed record ScorePart(Waveform Wave, float Volume, Envelope Envelope, float Duty, IReadOnlyList<ScoreNote> Notes);

/// <summary>A loop of music: parts played together at one tempo; the loop lasts <see cref="Beats"/> beats.</summary>
public sealed record MusicScore(float TempoBpm, float Beats, IReadOnlyList<ScorePart> Parts, float LowPassHz)
{
    public float DurationSeconds => Beats * 60f / TempoBpm;
}

/// <summary>
/// Renders recipes and scores to 16-bit mono PCM. Square and saw waves are band-limited at
/// their edges, everything passes a gentle two-pole low-pass, and the mix is scaled down when it
/// would come near full scale: the players are children, nothing should bite. Noise comes from a
/// generator seeded by the item's name, so the same bank renders the same samples every time.
/// </summary>
public static class SoundSynth
{
    /// <summary>Loudest sample a rendered sound may reach, as a fraction of full scale.</summary>
    public const float PeakCeiling = 0.85f;

    /// <summary>Highest low-pass corner allowed; brighter recipes are capped here.</summary>
    public const float MaxLowPassHz = 9000f;

    public static int SampleCount(float seconds, int sampleRate) => Math.Max(1, (int)Math.Round(seconds * (double)sampleRate));

    public static float[] Render(SynthRecipe recipe, int sampleRate, uint seed)
    {
        int n = SampleCount(recipe.DurationSeconds, sampleRate);
        var mix = new float[n];
        var noise = new NoiseSource(seed);
        foreach (var layer in recipe.Layers)
        {
            int start = Math.Min(n, (int)Math.Round(layer.StartSeconds * (double)sampleRate));
            int len = layer.DurationSeconds > 0f ? SampleCount(layer.DurationSeconds, sampleRate) : n - start;
            len = Math.Min(len, n - start);
            if (len <= 0) continue;
            var osc = new Oscillator(layer.Wave, layer.Duty);
            var lp = new LowPass(layer.LowPassHz, sampleRate);
            float lengthSeconds = len / (float)sampleRate;
            float f0 = layer.FrequencyHz, ratio = layer.EndFrequencyHz / layer.FrequencyHz;
            for (int i = 0; i < len; i++)
            {
                float u = len > 1 ? i / (float)(len - 1) : 0f;
                float f = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, u);
                float s = osc.Next(f / sampleRate, ref noise);
                if (layer.LowPassHz > 0f) s = lp.Next(s);
                mix[start + i] += s * layer.Volume * layer.Envelope.Level(i / (float)sampleRate, lengthSeconds);
            }
        }
        Finish(mix, recipe.LowPassHz, sampleRate);
        return mix;
    }

    public static float[] Render(MusicScore score, int sampleRate, uint seed)
    {
        int n = SampleCount(score.DurationSeconds, sampleRate);
        var mix = new float[n];
        var noise = new NoiseSource(seed);
        double samplesPerBeat = 60.0 / score.TempoBpm * sampleRate;
        foreach (var part in score.Parts)
        {
            double beat = 0;
            foreach (var note in part.Notes)
            {
                // note edges from the running beat count, so long scores do not drift
                int start = (int)Math.Round(beat * samplesPerBeat);
                beat += note.Beats;
                int end = Math.Min(n, (int)Math.Round(beat * samplesPerBeat));
                if (start >= n) break;
                if (note.FrequencyHz <= 0f || end <= start) continue;
                var osc = new Oscillator(part.Wave, part.Duty);
                int len = end - start;
                float lengthSeconds = len / (float)sampleRate;
                float step = note.FrequencyHz / sampleRate;
                for (int i = 0; i < len; i++)
                    mix[start + i] += osc.Next(step, ref noise) * part.Volume * part.Envelope.Level(i / (float)sampleRate, lengthSeconds);
            }
        }
        Finish(mix, score.LowPassHz, sampleRate);
        return mix;
    }

    /// <summary>Little-endian 16-bit PCM of samples in [-1, 1].</summary>
    public static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            int v = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            bytes[2 * i] = (byte)(v & 0xFF);
            bytes[2 * i + 1] = (byte)((v >> 8) & 0xFF);
        }
        return bytes;
    }

    /// <summary>A stable seed from an item name (FNV-1a), so noise does not change between runs.</summary>
    public static uint SeedOf(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return h == 0 ? 1u : h;
    }

    private static void Finish(float[] mix, float lowPassHz, int sampleRate)
    {
        float corner = lowPassHz > 0f ? Math.Min(lowPassHz, MaxLowPassHz) : MaxLowPassHz;
        var a = new LowPass(corner, sampleRate);
        var b = new LowPass(corner, sampleRate);
        float peak = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = b.Next(a.Next(mix[i]));
            peak = Math.Max(peak, Math.Abs(mix[i]));
        }
        if (peak > PeakCeiling)
        {
            float k = PeakCeiling / peak;
            for (int i = 0; i < mix.Length; i++) mix[i] *= k;
        }
    }

    private struct LowPass
    {
        private readonly float _a;
        private float _y;

        public LowPass(float cornerHz, int sampleRate)
        {
            _a = cornerHz > 0f ? 1f - MathF.Exp(-2f * MathF.PI * cornerHz / sampleRate) : 1f;
            _y = 0f;
        }

        public float Next(float x) => _y += _a * (x - _y);
    }

    private struct NoiseSource
    {
        private uint _state;
        public NoiseSource(uint seed) => _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            // xorshift32: cheap, and the same on every machine
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / (float)(1 << 23) - 1f;
        }
    }

    private struct Oscillator
    {
        private readonly Waveform _wave;
        private readonly float _duty;
        private float _phase;

        public Oscillator(Waveform wave, float duty)
        {
            _wave = wave;
            _duty = Math.Clamp(duty, 0.05f, 0.95f);
            _phase = 0f;
        }

        public float Next(float step, ref NoiseSource noise)
        {
            float t = _phase;
            float v = _wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * t),
                Waveform.Triangle => 1f - 4f * Math.Abs(t - 0.5f),
                Waveform.Saw => 2f * t - 1f - PolyBlep(t, step),
                Waveform.Square => (t < _duty ? 1f : -1f) + PolyBlep(t, step) - PolyBlep(Frac(t - _duty + 1f), step),
                _ => noise.Next(),
            };
            _phase = Frac(_phase + step);
            return v;
        }

        private static float Frac(float x) => x - MathF.Floor(x);

        // softens the jump of a square or saw edge over one sample either side, which removes
        // most of the aliased whistle a naive edge makes
        private static float PolyBlep(float t, float dt)
        {
            if (dt <= 0f) return 0f;
            if (t < dt) { t /= dt; return t + t - t * t - 1f; }
            if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
            return 0f;
        }
    }
}
