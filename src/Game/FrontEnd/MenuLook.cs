using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// The menu's look: its colours and the few widget shapes it is built from (windows, big and small buttons, captions),
/// with hover and press states that read clearly. Sizes are canvas units of a 1280 × 720 screen.
/// </summary>
public static class MenuLook
{
    public static readonly UiColor Backdrop = new(0.03f, 0.035f, 0.045f, 0.55f);
    public static readonly UiColor WindowColor = new(0.07f, 0.08f, 0.1f, 0.9f);
    public static readonly UiColor Control = new(0.2f, 0.22f, 0.26f, 0.96f);
    public static readonly UiColor Accent = new(0.89f, 0.36f, 0.23f);
    public static readonly UiColor Muted = new(0.62f, 0.66f, 0.72f);
    public static readonly UiColor Failure = new(0.36f, 0.1f, 0.09f, 0.96f);

    /// <summary>Tints of the controls: hover lifts them towards the accent, a press darkens.</summary>
    public static readonly UiColor HoverTint = new(1.9f, 1.25f, 1.05f);
    public static readonly UiColor PressedTint = new(1.2f, 0.75f, 0.6f);

    public static Image Window(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var window = UiFactory.Panel(parent, name, anchor, position, size, WindowColor);
        window.BlocksPointer = true;
        return window;
    }

    /// <summary>A button with the menu's hover and press tints.</summary>
    public static Button Button(Entity parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, float? fontSize = null)
    {
        var button = UiFactory.Button(parent, name, caption, anchor, position, size, onClick);
        button.TargetImage!.Color = Control;
        button.HoverColor = HoverTint;
        button.PressedColor = PressedTint;
        if (fontSize is { } font)
        {
            button.Entity.GetComponentInChildren<Text>()!.FontSize = font;
        }

        return button;
    }

    public static Text Caption(Entity parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        TextAlignment alignment = TextAlignment.MiddleCenter, UiColor? color = null)
    {
        var text = UiFactory.Label(parent, name, value, anchor, position, size, fontSize, alignment);
        text.Color = color ?? UiFactory.TextColor;
        return text;
    }

    public static Toggle Toggle(Entity parent, string name, string caption, Vector2 position, ToggleGroup? group = null)
    {
        var toggle = UiFactory.Toggle(parent, name, caption, new Vector2(0f, 1f), position, new Vector2(420f, 34f), group);
        toggle.HoverColor = HoverTint;
        toggle.PressedColor = PressedTint;
        return toggle;
    }
}
