using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Player;

/// <summary>
/// The phone-style controls of the local human player, on a canvas of their own under the character: the movement
/// pad at the lower left, the look pad at the lower right, and round fire, grenade and kick buttons beside it.
/// Laid out in units of a 1280 × 720 screen and scaled with the window.
/// </summary>
public static class OnScreenControls
{
    public const string EntityName = "TouchControls";

    /// <summary>Drawn over the world and under later screens.</summary>
    public const int SortOrder = 5;

    private const float PadSize = 230f;
    private const float ThumbSize = 100f;

    private static readonly Vector2 LowerLeft = Vector2.Zero;
    private static readonly Vector2 LowerRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static readonly UiColor PadFill = new(0.05f, 0.06f, 0.08f, 0.35f);
    private static readonly UiColor PadRim = new(1f, 1f, 1f, 0.35f);
    private static readonly UiColor ThumbFill = new(0.92f, 0.93f, 0.95f, 0.5f);
    private static readonly UiColor CaptionColor = new(1f, 1f, 1f, 0.9f);
    private static readonly UiColor HintColor = new(1f, 1f, 1f, 0.45f);

    /// <summary>The buttons: name, caption, place from the lower right corner, diameter, colour and what it drives.</summary>
    private static readonly (string Name, string Caption, Vector2 Position, float Size, UiColor Color, Action<ZPlayerInput, bool> Drive)[] Buttons =
    [
        ("FireButton", "FIRE", new Vector2(-125f, 305f), 150f, new UiColor(0.85f, 0.18f, 0.12f, 0.55f), static (input, state) => input.PrimaryFire(state)),
        ("GrenadeButton", "GRENADE", new Vector2(-110f, 120f), 104f, new UiColor(0.3f, 0.55f, 0.2f, 0.55f), static (input, state) => input.GrenadeThrow(state)),
        ("MeleeButton", "KICK", new Vector2(-290f, 410f), 104f, new UiColor(0.9f, 0.55f, 0.12f, 0.55f), static (input, state) => input.MeleeKick(state)),
    ];

    private static readonly UiSprite Disc = UiSprite.Disc(128);
    private static readonly UiSprite Rim = UiSprite.Ring(128, 0.9f);

    /// <summary>Builds the controls under the character and hands the pad rectangles to its input. Needs a <see cref="UiSystem"/>.</summary>
    public static Entity Build(ZPlayerInput input)
    {
        var root = input.Entity.CreateChild(EntityName);
        root.AddComponent<UiRect>();
        root.AddComponent(new Canvas { SortOrder = SortOrder });

        (input.leftTP_back, input.leftTP_thumb) = Pad(root, "LeftPad", LowerLeft, new Vector2(210f, 190f), "MOVE");
        (input.rightTP_back, input.rightTP_thumb) = Pad(root, "RightPad", LowerRight, new Vector2(-340f, 180f), "LOOK");
        foreach (var (name, caption, position, size, color, drive) in Buttons)
        {
            var button = Round(root, name, LowerRight, position, size, color).Entity.AddComponent<Button>();
            button.PressedColor = new UiColor(1.25f, 1.25f, 1.25f, 1.6f);
            button.HoverColor = new UiColor(1.1f, 1.1f, 1.1f, 1.2f);
            button.PressedDown += () => drive(input, true);
            button.Released += () => drive(input, false);
            Caption(button.Entity, caption, MathF.Min(26f, size * 0.18f), CaptionColor);
        }

        return root;
    }

    private static (UiRect Back, UiRect Thumb) Pad(Entity root, string name, Vector2 corner, Vector2 position, string hint)
    {
        var back = Round(root, name, corner, position, new Vector2(PadSize), PadFill, PadRim);
        var thumb = Round(back.Entity, "Thumb", Centre, Vector2.Zero, new Vector2(ThumbSize), ThumbFill, PadRim);
        var label = UiFactory.Label(back.Entity, "Hint", hint, new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(PadSize, 28f), 18f);
        label.Rect.Pivot = new Vector2(0.5f, 1f);
        label.Color = HintColor;
        return (back.Rect, thumb.Rect);
    }

    private static Image Round(Entity parent, string name, Vector2 anchor, Vector2 position, float size, UiColor fill) =>
        Round(parent, name, anchor, position, new Vector2(size), fill, fill.WithAlpha(MathF.Min(1f, fill.A + 0.35f)));

    /// <summary>A disc with a brighter rim, centred on its place.</summary>
    private static Image Round(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, UiColor fill, UiColor rim)
    {
        var rect = UiFactory.Rect(parent, name, anchor, position, size);
        rect.Pivot = Centre;
        var disc = rect.Entity.AddComponent<Image>();
        disc.Sprite = Disc;
        disc.Color = fill;
        var edge = UiFactory.Rect(rect.Entity, "Rim", Centre, Vector2.Zero, size).Entity.AddComponent<Image>();
        edge.Sprite = Rim;
        edge.Color = rim;
        return disc;
    }

    private static void Caption(Entity parent, string value, float fontSize, UiColor color) =>
        UiFactory.FillLabel(parent, value, fontSize).Color = color;
}
