/*
 * Collects one frame's drawing as commands, kept in the order of the calls that add them. UiSystem
 * clears the list, walks the canvases and lets their widgets paint into it, with a clip push and
 * pop around the children of a scroll view. Nothing here sorts or checks, so what is added later
 * is drawn on top.
 */
using System.Numerics;

namespace Sectorfall.Platform.Ui;

/// <summary>The widgets of a frame as drawing commands, back to front. Reused from frame to frame.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> commands = [];

    /// <summary>
    /// A live view, not a copy: Clear empties it too, so read it before the next frame's drawing is
    /// built.
    /// </summary>
    public IReadOnlyList<UiDrawCommand> Commands => commands;

    public int Count => commands.Count;

    public void Clear() => commands.Clear();

    public void AddQuad(QuadCorners corners, UiColor color, UiSprite? sprite, Vector2 uvMin, Vector2 uvMax, float cornerRadius = 0f) =>
        commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            Corners = corners,
            Color = color,
            Sprite = sprite,
            UvMin = uvMin,
            UvMax = uvMax,
            CornerRadius = cornerRadius,
        });

    public void AddPie(Vector2 center, float outerRadius, float innerRadius, float startAngle, float sweep, UiColor color) =>
        commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Pie,
            Center = center,
            OuterRadius = outerRadius,
            InnerRadius = innerRadius,
            StartAngle = startAngle,
            Sweep = sweep,
            Color = color,
        });

    public void AddText(Vector2 min, Vector2 size, string text, float fontSize, UiColor color, TextAlignment alignment, bool wrap) =>
        commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Min = min,
            Size = size,
            Text = text,
            FontSize = fontSize,
            Color = color,
            Alignment = alignment,
            Wrap = wrap,
        });

    /// <summary>
    /// Stores the box as given; UiSystem has already narrowed it to the enclosing clip.
    /// </summary>
    public void PushClip(Vector2 min, Vector2 size) => commands.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Min = min, Size = size });

    public void PopClip() => commands.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
}
