using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FlockDash.Desktop.Drawing;

/// <summary>
/// Something drawn over the world in screen pixels after every camera: the UI canvases, the
/// immediate-mode developer GUI, the demo's caption. Overlays draw in ascending <see cref="Order"/>.
/// </summary>
internal interface IScreenOverlay
{
    int Order { get; }

    /// <summary>Draws into the game's screen picture; <paramref name="draw"/> holds a begun sprite batch.</summary>
    void Draw(OverlayCanvas draw);
}

/// <summary>
/// Screen-space drawing for overlays, in the engine's screen pixels (origin bottom-left, y up)
/// so that what an overlay draws lines up with the touches it is hit by.
/// </summary>
internal sealed class OverlayCanvas
{
    private readonly SpriteBatch _batch;
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;

    public OverlayCanvas(SpriteBatch batch, FontLibrary fonts, TextureCache textures)
    {
        _batch = batch;
        _fonts = fonts;
        _textures = textures;
    }

    public int WidthPx { get; internal set; }
    public int HeightPx { get; internal set; }
    public SpriteBatch Batch => _batch;
    public TextureCache Textures => _textures;
    public FontLibrary Fonts => _fonts;

    /// <summary>The size the text takes, in pixels.</summary>
    public Vector2 MeasureText(string text, float sizePx, string? font = null)
    {
        var f = _fonts.Get(font, sizePx);
        if (f == null) return Vector2.Zero;
        var s = f.MeasureString(text);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Draws text with its top-left corner at a screen point (y up).</summary>
    public void DrawText(string text, Vector2 topLeft, float sizePx, Color color, string? font = null)
    {
        var f = _fonts.Get(font, sizePx);
        if (f == null) return;
        f.DrawText(_batch, text, new XnaVector2(topLeft.X, HeightPx - topLeft.Y), ToXna(color));
    }

    /// <summary>Fills a screen rectangle given by its bottom-left corner and size.</summary>
    public void FillRect(Vector2 bottomLeft, Vector2 size, Color color)
    {
        _batch.Draw(_textures.White, new XnaVector2(bottomLeft.X, HeightPx - bottomLeft.Y - size.Y), null, ToXna(color), 0f,
            XnaVector2.Zero, new XnaVector2(size.X, size.Y), SpriteEffects.None, 0f);
    }

    /// <summary>Draws a sprite's picture stretched over a screen rectangle.</summary>
    public void DrawSprite(Sprite sprite, Vector2 bottomLeft, Vector2 size, Color color)
    {
        var t = _textures.Get(sprite);
        _batch.Draw(t, new XnaVector2(bottomLeft.X, HeightPx - bottomLeft.Y - size.Y), null, ToXna(color), 0f,
            XnaVector2.Zero, new XnaVector2(size.X / t.Width, size.Y / t.Height), SpriteEffects.None, 0f);
    }

    /// <summary>An engine colour (straight alpha) as the premultiplied colour the sprite batch blends with.</summary>
    public static XnaColor ToXna(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
