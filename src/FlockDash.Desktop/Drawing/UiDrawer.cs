/*
 * Replays the engine's UI draw commands, in list order, as sprite batch calls. Each command takes
 * either a text path, which places glyphs one at a time through GlyphPens, or an image path, which
 * stretches one quad or cuts the texture into nine pieces. UiOverlay feeds it the overlay canvases
 * and the immediate GUI, while WorldDrawer feeds its own instance the canvases bound to a camera.
 * Nothing here begins or ends the batch, so the caller must do both around Draw.
 */
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FlockDash.Desktop.Drawing;

/// <summary>
/// Draws the UI's draw lists (canvases and the immediate GUI) with a begun sprite batch. The
/// commands are already in screen pixels with y down, as the batch takes them.
/// </summary>
internal sealed class UiDrawer
{
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;

    public UiDrawer(SpriteBatch batch, TextureCache textures, FontLibrary fonts)
    {
        _batch = batch;
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw(UIDrawList list)
    {
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == UIDrawKind.Text) DrawText(c);
            else DrawImage(c);
        }
    }

    private void DrawText(in UIDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Font == null) return;
        // Glyphs are rasterised at a rounded size, but the pens below use the exact one: at 17.4
        // the glyphs are 17 pixels and the advances still follow 17.4.
        var font = _fonts.Get(c.Font, c.FontSizePx);
        if (font == null) return;
        var color = OverlayCanvas.ToXna(c.Color);
        float rotation = c.RotationRadians;
        float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
        // each glyph at the engine's pen, so the line is exactly as wide as the layout measured it
        var pens = new GlyphPens(c.Font, c.Text, c.FontSizePx);
        while (pens.Next(out int start, out int length, out float pen))
        {
            // The pen has already moved past the space, so skipping the draw keeps the gap.
            if (length == 1 && c.Text[start] == ' ') continue;
            // Level text stays on whole pixels: x 10.4 with pen 7 gives 17. Turned text follows
            // the direction of the line and is left unrounded.
            var at = rotation == 0f
                ? new XnaVector2(MathF.Round(c.Position.X) + pen, MathF.Round(c.Position.Y))
                : new XnaVector2(c.Position.X + pen * cos, c.Position.Y + pen * sin);
            font.DrawText(_batch, new StringSegment(c.Text, start, length), at, color, rotation: rotation);
        }
    }

    private void DrawImage(in UIDrawCommand c)
    {
        if (c.Size.X == 0f || c.Size.Y == 0f) return;
        var texture = c.Sprite == null ? _textures.White : _textures.Get(c.Sprite);
        var color = OverlayCanvas.ToXna(c.Color);
        // The nine pieces are drawn without rotation, so a turned image falls through and is
        // stretched whole, border included.
        if (c.SliceBorder > 0f && c.RotationRadians == 0f && c.Sprite != null)
        {
            DrawSliced(texture, c.Sprite, c.Rect, c.SliceBorder, color);
            return;
        }
        // The batch wants the origin in texture pixels, before scaling: 0.5, 0.5 on a 64 by 32
        // texture gives 32, 16. That point lands on Position and is the centre of rotation.
        var origin = new XnaVector2(c.Origin.X * texture.Width, c.Origin.Y * texture.Height);
        var scale = new XnaVector2(c.Size.X / texture.Width, c.Size.Y / texture.Height);
        _batch.Draw(texture, new XnaVector2(c.Position.X, c.Position.Y), null, color, c.RotationRadians, origin, scale, SpriteEffects.None, 0f);
    }

    /// <summary>Nine pieces: the corners keep <paramref name="borderPx"/> screen pixels, the edges and middle stretch.</summary>
    private void DrawSliced(Texture2D texture, Sprite sprite, UIRect rect, float borderPx, Microsoft.Xna.Framework.Color color)
    {
        // Opposite borders may meet but not overlap: a border of 20 in a rectangle 30 wide becomes
        // 15.
        float bx = Math.Min(borderPx, rect.Width / 2f), by = Math.Min(borderPx, rect.Height / 2f);
        // the same border measured in the texture's pixels
        int tx = (int)MathF.Round(borderPx * texture.Width / Math.Max(1f, sprite.WidthPx));
        int ty = (int)MathF.Round(borderPx * texture.Height / Math.Max(1f, sprite.HeightPx));
        // The texture border comes from the full borderPx, not bx, so a small rectangle shrinks
        // its corners instead of cropping them.
        tx = Math.Clamp(tx, 0, texture.Width / 2);
        ty = Math.Clamp(ty, 0, texture.Height / 2);
        // Cut lines on screen, paired by index with those in the texture: x 100, width 80 and
        // border 12 give 100, 112, 168, 180.
        Span<float> dx = stackalloc float[] { rect.X, rect.X + bx, rect.X + rect.Width - bx, rect.X + rect.Width };
        Span<float> dy = stackalloc float[] { rect.Y, rect.Y + by, rect.Y + rect.Height - by, rect.Y + rect.Height };
        Span<int> sx = stackalloc int[] { 0, tx, texture.Width - tx, texture.Width };
        Span<int> sy = stackalloc int[] { 0, ty, texture.Height - ty, texture.Height };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                int sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                // Empty pieces are dropped, which also keeps the scale below from dividing by
                // zero.
                if (sw <= 0 || sh <= 0 || w <= 0f || h <= 0f) continue;
                _batch.Draw(texture, new XnaVector2(dx[col], dy[row]), new XnaRectangle(sx[col], sy[row], sw, sh), color, 0f,
                    XnaVector2.Zero, new XnaVector2(w / sw, h / sh), SpriteEffects.None, 0f);
            }
    }
}

/// <summary>The overlay canvases, then the immediate GUI, over every camera.</summary>
internal sealed class UiOverlay : IScreenOverlay
{
    private readonly EngineContext _ctx;
    private readonly UIDrawList _list = new();
    private UiDrawer? _drawer;

    public UiOverlay(EngineContext ctx) => _ctx = ctx;

    /// <summary>After the game's own overlays: the UI is the top of the picture.</summary>
    public int Order => 100;

    public void Draw(OverlayCanvas draw)
    {
        // The batch, textures and fonts of the first call are kept, so later calls must pass a
        // canvas with the same ones.
        _drawer ??= new UiDrawer(draw.Batch, draw.Textures, draw.Fonts);
        var ui = _ctx.FindService<UISystem>();
        if (ui != null && ui.CanvasCount > 0)
        {
            ui.FillDrawList(_list, null);
            _drawer.Draw(_list);
        }
        var gui = _ctx.FindService<ImmediateGui>();
        if (gui != null) _drawer.Draw(gui.DrawList);
    }
}
