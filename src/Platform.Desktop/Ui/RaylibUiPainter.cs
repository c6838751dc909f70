/*
 * Replays a UI draw list in command order through raylib, so later widgets cover earlier ones.
 * Paint reads the screen height first, because the list measures Y upwards from the bottom of the
 * screen while raylib measures it downwards from the top, and the conversions in Flip and Box
 * depend on that value. Quads, pies and text are then drawn at once, while clip commands push and
 * pop a stack that mirrors raylib's single scissor rectangle. Sprite textures and the white texel
 * are uploaded on first use and kept until Dispose; line breaks come from TextLines and fonts from
 * UiFonts.
 */
using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Platform.Desktop.Ui;

/// <summary>
/// Draws the widgets with raylib over whatever the frame drew before. The frame host calls <see cref="Draw"/>
/// between BeginDrawing and EndDrawing, after the world and screen effects. Needs the window open; main thread only.
/// </summary>
public sealed class RaylibUiPainter : IDisposable
{
    /// <summary>
    /// Distance from one line's top to the next, as a multiple of the font size: size 20 steps by
    /// 24 pixels.
    /// </summary>
    private const float LineHeight = 1.2f;

    private readonly UiFonts fonts = new();
    private readonly TextLines lines = new();
    private readonly Dictionary<UiSprite, Texture2D> textures = [];
    /// <summary>
    /// Clip boxes in raylib's coordinates, innermost on top, kept because raylib remembers only the
    /// scissor rectangle set last.
    /// </summary>
    private readonly Stack<Rectangle> clips = new();
    /// <summary>
    /// Id 0 means not made yet; White fills it on first use.
    /// </summary>
    private Texture2D white;
    private int screenHeight;

    /// <summary>False when the built-in font failed to load and raylib's default font is used.</summary>
    public bool HasOwnFont => fonts.HasOwnFont;

    /// <summary>Builds the frame's widget drawing from <paramref name="ui"/> and draws it.</summary>
    public void Draw(UiSystem ui) => Paint(ui.BuildDrawList());

    public void Paint(UiDrawList list)
    {
        screenHeight = Raylib.GetScreenHeight();
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            switch (command.Kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad(command);
                    break;
                case UiDrawKind.Pie:
                    DrawPie(command);
                    break;
                case UiDrawKind.Text:
                    DrawText(command);
                    break;
                case UiDrawKind.PushClip:
                    PushClip(command);
                    break;
                case UiDrawKind.PopClip:
                    PopClip();
                    break;
            }
        }

        // Closes clips the list left open, so the scissor can't cut off what is drawn after the
        // widgets.
        while (clips.Count > 0)
        {
            PopClip();
        }
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        textures.Clear();
        if (white.Id != 0)
        {
            Raylib.UnloadTexture(white);
        }

        fonts.Dispose();
    }

    /// <summary>
    /// Clamping comes before the cast because a float outside the byte range has no defined result
    /// as a byte. The cast drops the fraction, so 0.5 becomes 127.
    /// </summary>
    private static Color ToColor(UiColor color) => new(
        (byte)(Math.Clamp(color.R, 0f, 1f) * 255f),
        (byte)(Math.Clamp(color.G, 0f, 1f) * 255f),
        (byte)(Math.Clamp(color.B, 0f, 1f) * 255f),
        (byte)(Math.Clamp(color.A, 0f, 1f) * 255f));

    /// <summary>Our screen point (Y up) as raylib's (Y down).</summary>
    private Vector2 Flip(Vector2 point) => new(point.X, screenHeight - point.Y);

    /// <summary>
    /// The lower left corner and size become raylib's top left corner and size: on a 720 pixel high
    /// screen, min.Y 100 with height 50 gives a top of 570.
    /// </summary>
    private Rectangle Box(Vector2 min, Vector2 size) => new(min.X, screenHeight - min.Y - size.Y, size.X, size.Y);

    private void DrawQuad(in UiDrawCommand command)
    {
        var corners = command.Corners;
        var color = ToColor(command.Color);
        // Only upright quads without a sprite take this path, so the corner radius has no effect
        // on sprites or turned quads.
        if (command.Sprite is null && corners.IsAxisAligned)
        {
            var box = Box(corners.LowerLeft, corners.UpperRight - corners.LowerLeft);
            var shortest = MathF.Min(box.Width, box.Height);
            if (command.CornerRadius > 0f && shortest > 0f)
            {
                // Raylib takes roundness as a share of half the shorter side, not as pixels:
                // radius 8 on a 100 by 40 box gives 2 * 8 / 40 = 0.4. The clamp stops at 1, where
                // the short ends are half circles.
                Raylib.DrawRectangleRounded(box, Math.Clamp(2f * command.CornerRadius / shortest, 0f, 1f), 8, color);
            }
            else
            {
                Raylib.DrawRectangleRec(box, color);
            }

            return;
        }

        var texture = command.Sprite is { } sprite ? Texture(sprite) : White();
        var across = corners.LowerRight - corners.LowerLeft;
        var up = corners.UpperLeft - corners.LowerLeft;
        // V runs upwards but texture rows start at the top, so the upper V edge picks the first
        // row: V from 0 to 0.25 on a 64 pixel high sprite reads 16 rows from row 48.
        var source = new Rectangle(
            command.UvMin.X * texture.Width,
            (1f - command.UvMax.Y) * texture.Height,
            (command.UvMax.X - command.UvMin.X) * texture.Width,
            (command.UvMax.Y - command.UvMin.Y) * texture.Height);
        var topLeft = Flip(corners.UpperLeft);
        var destination = new Rectangle(topLeft.X, topLeft.Y, across.Length(), up.Length());
        var degrees = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
        // The zero origin makes the top left corner the pivot, matching the destination's
        // position. The angle is negated because it was measured with Y up, while raylib turns
        // clockwise for positive degrees.
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, -degrees, color);
    }

    private void DrawPie(in UiDrawCommand command)
    {
        if (command.OuterRadius <= 0f || command.Sweep == 0f)
        {
            return;
        }

        // Raylib's angles turn clockwise on screen; ours turn counter-clockwise.
        var start = -command.StartAngle;
        var end = -(command.StartAngle + command.Sweep);
        // One segment per 4 degrees, at least 12: a full circle gets 90, a 40 degree slice 12.
        var segments = Math.Max(12, (int)(MathF.Abs(command.Sweep) / 4f));
        var center = Flip(command.Center);
        var color = ToColor(command.Color);
        if (command.InnerRadius > 0f)
        {
            Raylib.DrawRing(center, command.InnerRadius, command.OuterRadius, start, end, segments, color);
        }
        else
        {
            Raylib.DrawCircleSector(center, command.OuterRadius, start, end, segments, color);
        }
    }

    private void DrawText(in UiDrawCommand command)
    {
        if (string.IsNullOrEmpty(command.Text))
        {
            return;
        }

        // Rounded and clamped once, so the font, the line breaking and the drawing all use the
        // same whole size.
        var size = Math.Clamp((int)MathF.Round(command.FontSize), UiFonts.MinimumSize, UiFonts.MaximumSize);
        var font = fonts.At(size);
        var broken = lines.Break(command.Text, font, size, command.Size.X, command.Wrap);
        var lineStep = size * LineHeight;
        // The gap below the last line is left out so centred text sits true: three lines at size
        // 20 take 72 - 4 = 68 pixels.
        var blockHeight = (broken.Length * lineStep) - (lineStep - size);
        var box = Box(command.Min, command.Size);
        var topLeft = new Vector2(box.X, box.Y);
        var color = ToColor(command.Color);

        // A soft drop shadow keeps light text readable over a bright world.
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
        var shadowOffset = new Vector2(MathF.Max(1f, size / 16f));
        for (var i = 0; i < broken.Length; i++)
        {
            var origin = LineOrigin((int)command.Alignment, topLeft, command.Size, broken[i].Width, blockHeight, i * lineStep);
            DrawLine(font, broken[i].Utf8, origin + shadowOffset, size, shadow);
            DrawLine(font, broken[i].Utf8, origin, size, color);
        }
    }

    private static unsafe void DrawLine(Font font, byte[] utf8, Vector2 origin, int size, Color color)
    {
        // Raylib reads up to the zero byte that TextLines puts at the end of each line. Spacing 0
        // matches the measuring there, so the widths used for alignment hold.
        fixed (byte* text = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)text, origin, size, 0f, color);
        }
    }

    /// <summary>The raylib (Y down) top left corner of one line, by the alignment's column and row.</summary>
    private static Vector2 LineOrigin(int alignment, Vector2 boxTopLeft, Vector2 boxSize, float lineWidth, float blockHeight, float lineTop)
    {
        // The alignment counts row by row through a 3 by 3 grid from the top left: 5 is column 2,
        // row 1, so right and middle. Column 2 puts an 80 pixel line in a 200 pixel box at 2 * 120
        // / 2 = 120.
        var column = alignment % 3;
        var row = alignment / 3;
        var x = boxTopLeft.X + (column * (boxSize.X - lineWidth) / 2f);
        var y = boxTopLeft.Y + (row * (boxSize.Y - blockHeight) / 2f) + lineTop;
        // Whole pixels keep the glyphs from being smeared between neighbouring pixels.
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    private void PushClip(in UiDrawCommand command)
    {
        var box = Box(command.Min, command.Size);
        clips.Push(box);
        Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
    }

    private void PopClip()
    {
        // A pop without a matching push is ignored.
        if (clips.Count == 0)
        {
            return;
        }

        clips.Pop();
        Raylib.EndScissorMode();
        // Ending scissor mode turns clipping off altogether, so the enclosing clip has to be set
        // again.
        if (clips.TryPeek(out var outer))
        {
            Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)MathF.Ceiling(outer.Width), (int)MathF.Ceiling(outer.Height));
        }
    }

    private Texture2D White()
    {
        if (white.Id == 0)
        {
            var image = Raylib.GenImageColor(1, 1, Color.White);
            white = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }

        return white;
    }

    /// <summary>
    /// Uploads a sprite on its first use and returns the stored texture afterwards, so pixels
    /// changed later under the same key don't reach the screen.
    /// </summary>
    private unsafe Texture2D Texture(UiSprite sprite)
    {
        if (textures.TryGetValue(sprite, out var texture))
        {
            return texture;
        }

        fixed (byte* pixels = sprite.Pixels)
        {
            // The image only borrows the sprite's pinned array for the upload, so it must not go
            // to UnloadImage, which would free managed memory. The format needs 4 bytes a pixel.
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        textures.Add(sprite, texture);
        return texture;
    }
}
