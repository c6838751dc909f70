/*
 * Assembles widgets from entities: a builder creates an entity, gives it a UiRect for placement,
 * adds the drawing or behaviour component and returns a component for further changes. Rect is the
 * base of Panel and Label, and the larger controls are put together from these pieces. Parents
 * must belong to a scene, because the new entities are created in it. Controls are wired to their
 * parts here and later move or show them by themselves.
 */
using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Ui;

/// <summary>
/// Builds common widget trees with the game's stock look (dark translucent panels, light text). Sizes and
/// positions are canvas units; anchors and pivots are fractions of the parent (0,0 lower left).
/// </summary>
public static class UiFactory
{
    public static readonly UiColor PanelColor = new(0.08f, 0.09f, 0.11f, 0.82f);
    public static readonly UiColor ControlColor = new(0.22f, 0.24f, 0.28f, 0.95f);
    public static readonly UiColor AccentColor = new(0.93f, 0.55f, 0.16f);
    public static readonly UiColor TextColor = new(0.94f, 0.94f, 0.92f);

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A screen-covering canvas in a scene. Needs a <see cref="UiSystem"/> in the World.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var entity = scene.CreateEntity(name);
        // Children find their parent rectangle through this UiRect; its own anchors go unused,
        // since Layout takes the size from the canvas.
        entity.AddComponent<UiRect>();
        var canvas = entity.AddComponent(new Canvas { SortOrder = sortOrder });
        return canvas;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>, anchored at one point (pivot at the same point).</summary>
    public static UiRect Rect(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var entity = parent.Scene!.CreateEntity(name, parent);
        // Without a pivot, Place uses the anchor for it, so anchor (1,1) with position (-10,-10)
        // puts the upper right corner 10 units in from the parent's.
        return entity.AddComponent<UiRect>().Place(anchor, position, size);
    }

    public static Image Panel(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, UiColor? color = null)
    {
        var image = Rect(parent, name, anchor, position, size).Entity.AddComponent<Image>();
        image.Color = color ?? PanelColor;
        image.CornerRadius = 8f;
        return image;
    }

    public static Text Label(Entity parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 24f, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Rect(parent, name, anchor, position, size).Entity.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = TextColor;
        return text;
    }

    /// <summary>A text filling its parent, inset by <paramref name="margin"/>.</summary>
    public static Text FillLabel(Entity parent, string value, float fontSize, TextAlignment alignment = TextAlignment.MiddleCenter, float margin = 0f)
    {
        var entity = parent.Scene!.CreateEntity("Label", parent);
        entity.AddComponent<UiRect>().Fill(margin);
        var text = entity.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = TextColor;
        return text;
    }

    public static Button Button(Entity parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var image = Panel(parent, name, anchor, position, size, ControlColor);
        var button = image.Entity.AddComponent<Button>();
        // Caption letters follow the height up to a cap: 40 units high gives 18, 100 would give 45
        // but stops at 28.
        FillLabel(image.Entity, caption, MathF.Min(28f, size.Y * 0.45f));
        if (onClick is not null)
        {
            button.Clicked += onClick;
        }

        return button;
    }

    /// <summary>A box with a check mark and a caption to its right.</summary>
    public static Toggle Toggle(Entity parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, ToggleGroup? group = null)
    {
        var root = Rect(parent, name, anchor, position, size).Entity;
        var box = Panel(root, "Box", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y, size.Y), ControlColor);
        var check = Panel(box.Entity, "Checkmark", Center, Vector2.Zero, new Vector2(size.Y * 0.55f, size.Y * 0.55f), AccentColor);
        check.CornerRadius = 4f;
        // The caption starts 1.3 heights in, clear of the square box: in 200 × 40 the box ends at
        // 40 and the caption runs from 52 for 148 units. The width must exceed 1.3 heights to
        // leave it any room.
        Label(root, "Caption", caption, new Vector2(0f, 0.5f), new Vector2(size.Y * 1.3f, 0f), new Vector2(size.X - (size.Y * 1.3f), size.Y),
            MathF.Min(26f, size.Y * 0.6f), TextAlignment.MiddleLeft);
        var toggle = root.AddComponent<Toggle>();
        toggle.TargetImage = box;
        // Assigning the mark also hides it, as a new toggle is off.
        toggle.Checkmark = check;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A horizontal track with a fill and a round handle.</summary>
    public static Slider Slider(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value)
    {
        var root = Rect(parent, name, anchor, position, size).Entity;
        var track = Panel(root, "Track", Center, Vector2.Zero, new Vector2(size.X, size.Y * 0.3f), ControlColor);
        track.Rect.AnchorMin = new Vector2(0f, 0.5f);
        track.Rect.AnchorMax = new Vector2(1f, 0.5f);
        // Size is added to the anchors' span, so the width must go to 0 now that the track
        // stretches; keeping size.X would make it twice as wide.
        track.Rect.SizeDelta = new Vector2(0f, size.Y * 0.3f);
        var fill = Panel(track.Entity, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, AccentColor);
        fill.Rect.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = new Vector2(0f, 1f);
        // With no size of its own the fill is exactly its anchors' span, which the slider widens
        // by moving AnchorMax.X.
        fill.Rect.SizeDelta = Vector2.Zero;
        fill.Rect.Pivot = new Vector2(0f, 0.5f);
        var handle = Rect(root, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y, size.Y)).Entity.AddComponent<Image>();
        // Rect set the pivot to the left edge; centring it puts the handle's middle on the value.
        handle.Rect.Pivot = Center;
        handle.Sprite = UiSprite.Disc();
        handle.Color = TextColor;
        var slider = root.AddComponent<Slider>();
        slider.TargetImage = handle;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.MinValue = min;
        slider.MaxValue = max;
        // Must come after the range and the parts: it clamps to the current range and then places
        // fill and handle, which the range setters do not do. With a range of 0 to 10, setting 5
        // any earlier would clamp it to the default maximum of 1.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A clipped viewport with a content rectangle anchored to its top, as tall as <paramref name="contentHeight"/>.</summary>
    public static ScrollContent Scroll(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float contentHeight)
    {
        var view = Panel(parent, name, anchor, position, size);
        var scroll = view.Entity.AddComponent<ScrollContent>();
        var content = view.Entity.Scene!.CreateEntity("Content", view.Entity).AddComponent<UiRect>();
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        // Width follows the viewport and the top edge stays pinned, so a taller content grows
        // downward: 800 units in a 300 viewport leave 500 below the clip.
        content.SizeDelta = new Vector2(0f, contentHeight);
        scroll.Content = content;
        return scroll;
    }
}
