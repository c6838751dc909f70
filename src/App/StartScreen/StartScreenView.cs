/*
 * Paints the start screen from back to front: background, title, location rows with their buttons,
 * then the notice and footer. It decides nothing itself: visibility, hover and press come from
 * StartScreenPointer and the notice from LevelChooser, read afresh on each Draw. The view keeps
 * its own layout, apart from the pointer's, and rebuilds it when the window size changes. Text is
 * measured and drawn with the same font and spacing, which keeps centred labels centred.
 */
using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Desktop;

namespace Sectorfall.App.StartScreen;

/// <summary>
/// The start screen in the window: the title and a button per sector of every location, drawn as a layer of the
/// frame host with the hover and press that <see cref="StartScreenPointer"/> found. Shown until the main menu takes
/// its place.
/// </summary>
public sealed class StartScreenView(StartScreenPointer pointer, LevelChooser chooser) : IDesktopLayer
{
    private static readonly Color BackgroundTop = new(24, 28, 36, 255);
    private static readonly Color BackgroundBottom = new(8, 9, 12, 255);
    private static readonly Color Accent = new(226, 92, 58, 255);
    private static readonly Color AccentPressed = new(160, 60, 36, 255);
    private static readonly Color RowColour = new(30, 35, 44, 255);
    private static readonly Color ButtonColour = new(52, 60, 74, 255);
    private static readonly Color TextColour = new(226, 230, 236, 255);
    private static readonly Color MutedText = new(140, 150, 164, 255);
    private static readonly Color NoticeColour = new(92, 30, 26, 255);
    private static readonly Color NoticeText = new(255, 214, 204, 255);

    private StartScreenLayout? layout;

    public void Draw(int width, int height)
    {
        if (!pointer.IsShown)
        {
            return;
        }

        var current = CurrentLayout(width, height);
        Raylib.SetMouseCursor(pointer.Hovered is null ? MouseCursor.Default : MouseCursor.PointingHand);
        // The gradient covers the whole window, so it has to come before everything else on this
        // screen.
        Raylib.DrawRectangleGradientV(0, 0, width, height, BackgroundTop, BackgroundBottom);

        // The title's shadow: the same text in translucent black, drawn first and lowered by 6% of
        // the font size, about 4.7 pixels at size 79.
        DrawCentred("SECTORFALL", current.TitleCentre + new Vector2(0, current.TitleSize * 0.06f), current.TitleSize, new Color(0, 0, 0, 160));
        DrawCentred("SECTORFALL", current.TitleCentre, current.TitleSize, Accent);
        DrawCentred("Choose a level", current.SubtitleCentre, current.TextSize, MutedText);

        foreach (var row in current.Rows)
        {
            Raylib.DrawRectangleRounded(row.Bounds, 0.3f, 8, RowColour);
            // Centres caption and scene name as one block on the row's middle. With sizes 23 and
            // 17 the block starts 20 pixels above it, and the name follows 25 pixels below that
            // start, 2 of them a gap.
            var captionTop = row.CaptionStart.Y - ((current.TextSize + current.SmallSize) / 2);
            DrawText(row.Caption, new Vector2(row.CaptionStart.X, captionTop), current.TextSize, TextColour);
            DrawText(row.LocationName, new Vector2(row.CaptionStart.X, captionTop + current.TextSize + 2), current.SmallSize, MutedText);
            foreach (var button in row.Buttons)
            {
                DrawButton(button, current.TextSize * 0.9f);
            }
        }

        if (chooser.Notice is { } notice)
        {
            var size = current.TextSize;
            var textWidth = Measure(notice, size).X;
            // The box grows with the text: one font size of padding at each side and two font
            // sizes high. A notice 300 pixels wide at size 23 gets a box of 346 by 46.
            var box = new Rectangle(
                current.NoticeCentre.X - (textWidth / 2) - size,
                current.NoticeCentre.Y - size,
                textWidth + (2 * size),
                2 * size);
            Raylib.DrawRectangleRounded(box, 0.4f, 8, NoticeColour);
            DrawCentred(notice, current.NoticeCentre, size, NoticeText);
        }

        DrawCentred("Mouse: click a sector to play it", current.FooterCentre, current.SmallSize, MutedText);
    }

    private static void DrawText(string text, Vector2 position, float size, Color colour) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, Spacing(size), colour);

    private static void DrawCentred(string text, Vector2 centre, float size, Color colour) =>
        DrawText(text, centre - (Measure(text, size) / 2), size, colour);

    /// <summary>
    /// Must use the same font, size and spacing as DrawText, or DrawCentred would place text off
    /// its centre.
    /// </summary>
    private static Vector2 Measure(string text, float size) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, Spacing(size));

    // The built-in font is drawn at multiples of its 10-pixel design size with one pixel of spacing per ten.
    private static float Spacing(float size) => size / 10;

    private StartScreenLayout CurrentLayout(int width, int height)
    {
        if (layout is null || layout.Width != width || layout.Height != height)
        {
            layout = StartScreenLayout.For(width, height);
        }

        return layout;
    }

    private void DrawButton(StartScreenLayout.SectorButton button, float textSize)
    {
        // Records compare by value, not by reference, which lets a button of this layout match one
        // from the pointer's separate layout. The bounds are part of that value, so both layouts
        // must be for the same window size.
        var isHovered = button == pointer.Hovered;
        // The pressed colour needs the pointer still over the button, like the click itself:
        // dragging off restores the plain colour, and dragging back shows it pressed again.
        var fill = !isHovered ? ButtonColour : button == pointer.Pressed ? AccentPressed : Accent;
        Raylib.DrawRectangleRounded(button.Bounds, 0.35f, 8, fill);
        var centre = new Vector2(button.Bounds.X + (button.Bounds.Width / 2), button.Bounds.Y + (button.Bounds.Height / 2));
        DrawCentred(button.Label, centre, textSize, TextColour);
    }
}
