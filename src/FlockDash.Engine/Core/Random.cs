namespace FlockDash.Engine;

/// <summary>
/// The context's one seedable random source (xoshiro128**, so a seed replays the same draws
/// on every machine and runtime version).
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => SetSeed(seed);

    public int Seed { get; private set; }

    public void SetSeed(int seed)
    {
        Seed = seed;
        // splitmix64 spreads a small seed over the whole state
        ulong x = (ulong)(uint)seed;
        ulong Next()
        {
            x += 0x9E3779B97F4A7C15UL;
            ulong z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        ulong a = Next(), b = Next();
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private const uint FloatSteps = 1u << 24;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => UnitFromDraw(NextUInt());

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => Lerp(min, max, Value());

    // 2^24 + 1 equally likely steps from 0 to 1, so both ends come up
    internal static float UnitFromDraw(uint draw) => draw % (FloatSteps + 1) / (float)FloatSteps;

    internal static float Lerp(float min, float max, float unit) => unit >= 1f ? max : min + (max - min) * unit;

    /// <summary>An integer in [min, max), the upper end excluded; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)(max - min);
        // rejection sampling keeps every value equally likely
        uint limit = uint.MaxValue - uint.MaxValue % span;
        uint r;
        do r = NextUInt(); while (r >= limit);
        return min + (int)(r % span);
    }
}

/// <summary>Static facade over the current context's random source.</summary>
public static class Random
{
    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>Integer in [min, max), the upper end excluded.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>Float in [0, 1], both ends included.</summary>
    public static float Value => Source.Value();

    public static void InitState(int seed) => Source.SetSeed(seed);

    public static RandomSource Source => EngineContext.Current.Random;
}
