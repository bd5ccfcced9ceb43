namespace FlockDash.Desktop.Drawing;

/// <summary>
/// Where the fixed-size game picture goes in the window: scaled to fit, centred, with bars on
/// the sides that do not match. Also maps window pixels (y down) back to the game's screen
/// pixels (y up), which is what touches are reported in.
/// </summary>
public readonly record struct ScreenFit(int TargetWidth, int TargetHeight, int WindowWidth, int WindowHeight)
{
    public float Scale => Math.Min((float)WindowWidth / TargetWidth, (float)WindowHeight / TargetHeight);

    /// <summary>The picture's rectangle in the window: x, y (top-left, y down), width, height.</summary>
    public (int X, int Y, int Width, int Height) Destination
    {
        get
        {
            int w = Math.Max(1, (int)MathF.Round(TargetWidth * Scale));
            int h = Math.Max(1, (int)MathF.Round(TargetHeight * Scale));
            return ((WindowWidth - w) / 2, (WindowHeight - h) / 2, w, h);
        }
    }

    /// <summary>A window pixel (y down) as a game screen position (y up); points in the bars land outside 0..size.</summary>
    public Vector2 WindowToScreen(float windowX, float windowY)
    {
        var d = Destination;
        float x = (windowX - d.X) * TargetWidth / d.Width;
        float yDown = (windowY - d.Y) * TargetHeight / d.Height;
        return new Vector2(x, TargetHeight - yDown);
    }
}
