/*
 * Turns a chosen curve and a linear progress into an eased fraction, holding no state between
 * calls. Evaluate settles progress at or beyond the ends first, then picks one formula, so the
 * private helpers serve only progress inside the range. Several families are built from a single
 * helper: the opposite direction is its mirror, 1 - f(1 - p), and the in-out form joins two
 * half-size copies at p = 0.5. TryParse supplies the curve from text, and Tween blends its start
 * and end values by the result.
 */
namespace FlockDash.Engine;

/// <summary>The shape of a tween's progress over its time. Names match the args-table spelling ("easeOutExpo").</summary>
public enum EaseType
{
    /// <summary>
    /// Linear is zero and so the value of default(EaseType), which differs from Ease.Default.
    /// TryParse matches these identifiers, so renaming one changes the accepted spelling.
    /// </summary>
    Linear,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    Spring,
}

/// <summary>
/// The ease curves: each maps progress p in [0, 1] to an eased fraction that is exactly 0 at p = 0
/// and exactly 1 at p = 1 (back, elastic and spring overshoot in between).
/// </summary>
public static class Ease
{
    /// <summary>The ease a tween gets when none is given.</summary>
    public const EaseType Default = EaseType.EaseOutExpo;

    /// <summary>
    /// Makes BackIn dip to about -0.1 near p = 0.42; EaseOutBack mirrors that into a peak of about
    /// 1.1 near p = 0.58.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(EaseType type, float p)
    {
        if (!(p > 0f)) return 0f; // also catches NaN
        // The exponential formulas miss their ends: at p = 1 EaseOutExpo would give 1 - 2^-10,
        // about 0.999. Returning early makes the end exact and keeps the circular square roots
        // from going negative.
        if (p >= 1f) return 1f;
        switch (type)
        {
            case EaseType.Linear: return p;
            case EaseType.EaseInQuad: return p * p;
            case EaseType.EaseOutQuad: return 1f - Pow(1f - p, 2);
            case EaseType.EaseInOutQuad: return InOut(p, 2);
            case EaseType.EaseInCubic: return p * p * p;
            case EaseType.EaseOutCubic: return 1f - Pow(1f - p, 3);
            case EaseType.EaseInOutCubic: return InOut(p, 3);
            case EaseType.EaseInQuart: return Pow(p, 4);
            case EaseType.EaseOutQuart: return 1f - Pow(1f - p, 4);
            case EaseType.EaseInOutQuart: return InOut(p, 4);
            case EaseType.EaseInQuint: return Pow(p, 5);
            case EaseType.EaseOutQuint: return 1f - Pow(1f - p, 5);
            case EaseType.EaseInOutQuint: return InOut(p, 5);
            case EaseType.EaseInSine: return 1f - MathF.Cos(p * MathF.PI / 2f);
            case EaseType.EaseOutSine: return MathF.Sin(p * MathF.PI / 2f);
            case EaseType.EaseInOutSine: return 0.5f * (1f - MathF.Cos(p * MathF.PI));
            case EaseType.EaseInExpo: return MathF.Pow(2f, 10f * (p - 1f));
            case EaseType.EaseOutExpo: return 1f - MathF.Pow(2f, -10f * p);
            case EaseType.EaseInOutExpo:
                return p < 0.5f ? 0.5f * MathF.Pow(2f, 20f * p - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * p + 10f);
            case EaseType.EaseInCirc: return 1f - MathF.Sqrt(1f - p * p);
            case EaseType.EaseOutCirc: return MathF.Sqrt(1f - (p - 1f) * (p - 1f));
            case EaseType.EaseInOutCirc:
                return p < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * p * p))
                    : 0.5f * (MathF.Sqrt(1f - Pow(-2f * p + 2f, 2)) + 1f);
            case EaseType.EaseInBack: return BackIn(p, BackOvershoot);
            case EaseType.EaseOutBack: return 1f - BackIn(1f - p, BackOvershoot);
            case EaseType.EaseInOutBack:
                {
                    // Each half is scaled by 0.5, which would halve the overshoot; the larger s,
                    // about 2.59, brings it back to roughly 0.1.
                    const float s = BackOvershoot * 1.525f;
                    return p < 0.5f ? 0.5f * BackIn(2f * p, s) : 1f - 0.5f * BackIn(2f - 2f * p, s);
                }
            case EaseType.EaseInElastic: return 1f - ElasticOut(1f - p);
            case EaseType.EaseOutElastic: return ElasticOut(p);
            case EaseType.EaseInOutElastic:
                return p < 0.5f ? 0.5f * (1f - ElasticOut(1f - 2f * p)) : 0.5f + 0.5f * ElasticOut(2f * p - 1f);
            case EaseType.EaseInBounce: return 1f - BounceOut(1f - p);
            case EaseType.EaseOutBounce: return BounceOut(p);
            case EaseType.EaseInOutBounce:
                return p < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * p)) : 0.5f + 0.5f * BounceOut(2f * p - 1f);
            case EaseType.Spring:
                // a damped oscillation around the end value: overshoots, then settles
                return 1f - MathF.Exp(-6f * p) * MathF.Cos(4.5f * MathF.PI * p);
            // An undefined enum value behaves as linear.
            default: return p;
        }
    }

    /// <summary>
    /// The ease named as in an args table ("easeOutExpo", "linear", "spring"; case does not matter).
    /// Returns false for an unknown name.
    /// </summary>
    public static bool TryParse(string? name, out EaseType type)
    {
        // Holds for the early returns only: Enum.TryParse overwrites it, with Linear when it
        // fails, so use the value only on true.
        type = Default;
        if (string.IsNullOrWhiteSpace(name)) return false;
        // Enum.TryParse also takes numbers ("3"); an args table never means those
        if (char.IsDigit(name[0]) || name[0] == '-') return false;
        return Enum.TryParse(name.Trim(), ignoreCase: true, out type) && Enum.IsDefined(type);
    }

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Both halves give 0.5 at the middle; for n = 2, p = 0.25 gives 2 * 0.0625 = 0.125 and p =
    /// 0.75 gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static float InOut(float p, int n)
        => p < 0.5f ? Pow(2f, n - 1) * Pow(p, n) : 1f - Pow(-2f * p + 2f, n) / 2f;

    private static float BackIn(float p, float s) => p * p * ((s + 1f) * p - s);

    private static float ElasticOut(float p)
    {
        if (p <= 0f) return 0f;
        // Without this the decaying sine would leave about 1.0005 at the end.
        if (p >= 1f) return 1f;
        const float period = 0.3f;
        // The quarter-period shift starts the sine at -1, so the curve leaves from 0.
        return MathF.Pow(2f, -10f * p) * MathF.Sin((p - period / 4f) * (2f * MathF.PI) / period) + 1f;
    }

    private static float BounceOut(float p)
    {
        // Since n equals d * d, the first arc reaches exactly 1 at p = 1 / d, and the later,
        // shallower arcs also meet at 1.
        const float n = 7.5625f, d = 2.75f;
        if (p < 1f / d) return n * p * p;
        if (p < 2f / d) { p -= 1.5f / d; return n * p * p + 0.75f; }
        if (p < 2.5f / d) { p -= 2.25f / d; return n * p * p + 0.9375f; }
        p -= 2.625f / d;
        return n * p * p + 0.984375f;
    }
}
