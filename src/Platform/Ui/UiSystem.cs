using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;

namespace Sectorfall.Platform.Ui;

/// <summary>
/// Runs the widgets: at the frame start it reads the pointer and touches from <see cref="Input"/> (provided to the
/// same World), sends hover, press, drag, release and click to the top-most pointer target, and keeps presses on
/// widgets away from the game's touches. <see cref="BuildDrawList"/> turns every canvas into drawing commands; the
/// desktop backend draws them over the world, the headless game never asks. Screen positions are pixels from the
/// bottom left, Y up. Main thread only.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private static readonly Vector2 NoClipMin = new(float.MinValue);
    private static readonly Vector2 NoClipMax = new(float.MaxValue);

    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> ordered = [];
    private readonly List<PointerTarget> targets = [];
    private readonly Dictionary<int, Selectable> pressed = [];
    private readonly List<ImmediateLabel> labels = [];
    private readonly UiDrawList drawList = new();
    private Selectable? hovered;

    /// <summary>The screen size used when no <see cref="Input"/> is provided.</summary>
    public Vector2 FallbackScreenSize { get; set; } = new(1280f, 720f);

    public Vector2 ScreenSize => World.TryGet<Input.Input>(out var input) ? input.ScreenSize : FallbackScreenSize;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>This frame's immediate labels so far.</summary>
    public IReadOnlyList<ImmediateLabel> Labels => labels;

    /// <summary>The selectable under the mouse, if any.</summary>
    public Selectable? Hovered => hovered;

    /// <summary>The top-most pointer target at a screen point in pixels, or null.</summary>
    public Widget? WidgetAt(Vector2 screen)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            if (screen.X >= target.ClipMin.X && screen.Y >= target.ClipMin.Y && screen.X <= target.ClipMax.X && screen.Y <= target.ClipMax.Y
                && target.Widget.IsActiveAndEnabled && target.Widget.Rect.Contains(screen))
            {
                return target.Widget;
            }
        }

        return null;
    }

    /// <summary>
    /// Shows a text for this frame only at <paramref name="x"/>, <paramref name="y"/> pixels from the top left, in a
    /// box of the given size; call it every frame from a per-frame callback. Drawn above every canvas.
    /// </summary>
    public void Label(float x, float y, float width, float height, string text, float fontSize = 16f, UiColor? color = null) =>
        labels.Add(new ImmediateLabel(x, y, width, height, text, fontSize, color ?? UiColor.White));

    /// <summary>Lays out every canvas and returns this frame's drawing, back to front (the list is reused).</summary>
    public UiDrawList BuildDrawList()
    {
        drawList.Clear();
        RefreshScreen();
        foreach (var canvas in SortedCanvases())
        {
            Walk(canvas.Entity, paint: true, NoClipMin, NoClipMax);
        }

        var height = ScreenSize.Y;
        foreach (var label in labels)
        {
            var min = new Vector2(label.X, height - label.Y - label.Height);
            drawList.AddText(min, new Vector2(label.Width, label.Height), label.Text, label.FontSize, label.Color, TextAlignment.UpperLeft, wrap: false);
        }

        return drawList;
    }

    internal void AddCanvas(Canvas canvas)
    {
        canvas.ScreenSize = ScreenSize;
        canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    public override SystemOrder Order => SystemOrder.Widgets;

    protected internal override void OnFrameStart()
    {
        World.TryGet<Input.Input>(out var input);
        input?.EnsurePolled();
        RefreshScreen();
        CollectTargets();
        if (input is null)
        {
            return;
        }

        var pointerFree = !input.PointerLocked;
        SetHovered(pointerFree ? WidgetAt(input.PointerPosition) as Selectable : null);
        if (pointerFree && input.WheelNotches != 0f && ScrollAt(input.PointerPosition) is { } scroll)
        {
            scroll.Wheel(input.WheelNotches);
        }

        var touches = input.AllTouches;
        for (var i = 0; i < touches.Count; i++)
        {
            HandleTouch(input, touches[i]);
        }
    }

    protected internal override void OnFrameEnd() => labels.Clear();

    private void HandleTouch(Input.Input input, Touch touch)
    {
        if (touch.Phase == TouchPhase.Began)
        {
            var hit = WidgetAt(touch.Position);
            if (hit is null)
            {
                return;
            }

            input.ClaimTouch(touch.FingerId);
            if (hit is Selectable selectable)
            {
                pressed[touch.FingerId] = selectable;
                selectable.PointerDown(touch.Position);
            }

            return;
        }

        if (!pressed.TryGetValue(touch.FingerId, out var held))
        {
            return;
        }

        if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            held.PointerDrag(touch.Position, touch.DeltaPosition);
            return;
        }

        pressed.Remove(touch.FingerId);
        held.PointerUp(over: touch.Phase == TouchPhase.Ended && !held.IsDestroyed && WidgetAt(touch.Position) == held);
    }

    private void SetHovered(Selectable? now)
    {
        if (now == hovered)
        {
            return;
        }

        hovered?.SetHovered(false);
        hovered = now;
        hovered?.SetHovered(true);
    }

    private ScrollContent? ScrollAt(Vector2 screen)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].Widget is ScrollContent scroll && scroll.Rect.Contains(screen))
            {
                return scroll;
            }
        }

        return null;
    }

    private void RefreshScreen()
    {
        var size = ScreenSize;
        foreach (var canvas in canvases)
        {
            canvas.ScreenSize = size;
        }
    }

    private void CollectTargets()
    {
        targets.Clear();
        foreach (var canvas in SortedCanvases())
        {
            Walk(canvas.Entity, paint: false, NoClipMin, NoClipMax);
        }
    }

    private List<Canvas> SortedCanvases()
    {
        ordered.Clear();
        foreach (var canvas in canvases)
        {
            var at = ordered.Count;
            while (at > 0 && ordered[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            ordered.Insert(at, canvas);
        }

        return ordered;
    }

    /// <summary>Visits an entity tree in drawing order, painting or collecting pointer targets, clipping inside scroll views.</summary>
    private void Walk(Entity entity, bool paint, Vector2 clipMin, Vector2 clipMax)
    {
        if (!entity.ActiveInHierarchy)
        {
            return;
        }

        // Index loops: the tree is walked every frame and interface enumerators would allocate.
        var components = entity.Components;
        ScrollContent? clip = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { IsActiveAndEnabled: true } widget)
            {
                continue;
            }

            if (widget is Selectable selectable && paint)
            {
                selectable.ApplyTint();
            }

            clip ??= widget as ScrollContent;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { IsActiveAndEnabled: true } widget)
            {
                continue;
            }

            if (paint)
            {
                widget.Paint(drawList);
            }
            else if (widget.IsPointerTarget)
            {
                targets.Add(new PointerTarget(widget, clipMin, clipMax));
            }
        }

        if (clip is not null)
        {
            var (min, size) = clip.Rect.ScreenBounds();
            clipMin = Vector2.Max(clipMin, min);
            clipMax = Vector2.Min(clipMax, min + size);
            if (paint)
            {
                drawList.PushClip(clipMin, Vector2.Max(Vector2.Zero, clipMax - clipMin));
            }
        }

        for (var i = 0; i < entity.ChildCount; i++)
        {
            // A canvas inside another is a root of its own, drawn in its own sort order.
            var child = entity.GetChild(i);
            if (child.GetComponent<Canvas>() is null)
            {
                Walk(child, paint, clipMin, clipMax);
            }
        }

        if (clip is not null && paint)
        {
            drawList.PopClip();
        }
    }
}
