using FlockDash.Desktop.Drawing;

namespace FlockDash.Desktop.Demo;

/// <summary>The demo's line of text, drawn over the world where the game's UI will be.</summary>
internal sealed class DemoCaption : IScreenOverlay
{
    public const string Text = "Flock Dash · demo scene — click, tap or press Space to jump";

    public int Order => 0;

    public void Draw(OverlayCanvas draw)
    {
        float size = Math.Max(16f, draw.HeightPx / 26f);
        var at = new Vector2(size, draw.HeightPx - size * 0.8f);
        draw.DrawText(Text, at + new Vector2(2f, -2f), size, new Color(1f, 1f, 1f, 0.7f));
        draw.DrawText(Text, at, size, Color.FromHex("#23304a"));
    }
}
