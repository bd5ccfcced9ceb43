namespace FlockDash.Game.Core;

/// <summary>
/// Centimetres on the screen to pixels, for the swipe thresholds. The pixels per centimetre are
/// worked out once from the screen's reported dots per inch and then kept for the run.
/// </summary>
public static class ScreenUnits
{
    // The factor the game has always used for inches to centimetres; keep it (not 2.54) so the
    // thresholds stay as the designers tuned them.
    public const double InchesToCentimetres = 2.5441;

    // A screen whose whole-centimetre density comes out below 72 pixels per inch reports its dots
    // per inch wrongly (or not at all); such screens get this many pixels per centimetre.
    private const double MinimumCredibleDpi = 72.0;
    public const int FallbackPixelsPerCentimetre = 28;

    private static int s_pixelsPerCentimetre = -1;

    static ScreenUnits()
    {
        EngineContext.RegisterReset(static () => s_pixelsPerCentimetre = -1);
    }

    /// <summary>Pixels per centimetre of this screen, worked out on first use.</summary>
    public static int PixelsPerCentimetre
    {
        get
        {
            if (s_pixelsPerCentimetre < 0) s_pixelsPerCentimetre = PixelsPerCentimetreFor(Screen.Dpi);
            return s_pixelsPerCentimetre;
        }
    }

    public static float CentimetresToPixels(float centimetres) => centimetres * PixelsPerCentimetre;

    /// <summary>
    /// Dots per inch ÷ 2.5441, rounded to the nearest integer with halves to even; 28 when that
    /// integer × 2.5441 is below 72.
    /// </summary>
    public static int PixelsPerCentimetreFor(float dpi)
    {
        double perCm = Math.Round(dpi / InchesToCentimetres, MidpointRounding.ToEven);
        if (double.IsNaN(perCm) || perCm * InchesToCentimetres < MinimumCredibleDpi) return FallbackPixelsPerCentimetre;
        return (int)perCm;
    }
}
