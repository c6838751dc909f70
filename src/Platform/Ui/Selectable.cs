using System.Numerics;

namespace Sectorfall.Platform.Ui;

/// <summary>
/// A widget the pointer and fingers act on. The <see cref="UiSystem"/> calls its pointer hooks: hover from the mouse,
/// press, drag and release from touches (the mouse's left button is finger 0). It tints <see cref="TargetImage"/>
/// (the image on the same entity unless set) by its state. A disabled one still stops presses but does nothing.
/// </summary>
public abstract class Selectable : Widget
{
    private Image? targetImage;

    public bool Interactable { get; set; } = true;

    public UiColor NormalColor { get; set; } = UiColor.White;

    public UiColor HoverColor { get; set; } = new(0.9f, 0.9f, 0.9f);

    public UiColor PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);

    public UiColor DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    public Image? TargetImage
    {
        get => targetImage ??= GetComponent<Image>();
        set => targetImage = value;
    }

    public bool IsHovered { get; private set; }

    /// <summary>Shown as hovered while set: the keyboard's focus is on the widget.</summary>
    public bool IsFocused { get; set; }

    /// <summary>True while a finger that went down on this widget is still down.</summary>
    public bool IsPressed { get; private set; }

    public override bool IsPointerTarget => true;

    /// <summary>The mouse came over the widget.</summary>
    public event Action? HoverEntered;

    public event Action? HoverExited;

    /// <summary>A finger went down on the widget (raised only while interactable).</summary>
    public event Action? PressedDown;

    /// <summary>The finger that went down on the widget came up, wherever it was.</summary>
    public event Action? Released;

    /// <summary>The colour the widget's image is tinted with now.</summary>
    public UiColor StateColor =>
        !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered || IsFocused ? HoverColor : NormalColor;

    protected internal override void Paint(UiDrawList list)
    {
    }

    internal void SetHovered(bool hovered)
    {
        if (IsHovered == hovered)
        {
            return;
        }

        IsHovered = hovered;
        (hovered ? HoverEntered : HoverExited)?.Invoke();
    }

    internal void PointerDown(Vector2 screen)
    {
        if (!Interactable)
        {
            return;
        }

        IsPressed = true;
        PressedDown?.Invoke();
        OnPress(screen);
    }

    internal void PointerDrag(Vector2 screen, Vector2 delta)
    {
        if (IsPressed && Interactable)
        {
            OnDrag(screen, delta);
        }
    }

    /// <summary>The pressing finger came up; <paramref name="over"/> is true when it was still over this widget.</summary>
    internal void PointerUp(bool over)
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        Released?.Invoke();
        if (over && Interactable)
        {
            OnClick();
        }
    }

    internal void ApplyTint()
    {
        if (TargetImage is { } image)
        {
            image.Tint = StateColor;
        }
    }

    protected virtual void OnPress(Vector2 screen)
    {
    }

    protected virtual void OnDrag(Vector2 screen, Vector2 delta)
    {
    }

    protected virtual void OnClick()
    {
    }
}
