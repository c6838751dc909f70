using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Player;

/// <summary>
/// The local human player's on-screen reticle, on a canvas of its own under the character: four ticks round a dot,
/// each with a dark rim so that it reads on snow and at night. The camera puts it where the aim point is every frame;
/// while an enemy is under the aim it turns red and its ticks close in. Sizes are units of a 1280 × 720 screen.
/// </summary>
public sealed class ScreenCrosshair : Component
{
    public const string EntityName = "ScreenCrosshair";

    /// <summary>Drawn over the world, under the on-screen controls.</summary>
    public const int SortOrder = 4;

    public static readonly UiColor ClearColor = new(0.96f, 0.96f, 0.93f, 0.95f);
    public static readonly UiColor EnemyColor = new(0.96f, 0.14f, 0.08f);

    private const float TickLength = 11f;
    private const float TickWidth = 2.5f;
    private const float RimWidth = 1.5f;
    private const float DotSize = 4f;

    /// <summary>Distance from the centre to each tick's inner end, canvas units.</summary>
    private const float OpenGap = 9f;

    private const float ClosedGap = 3.5f;

    private static readonly UiColor RimColor = new(0f, 0f, 0f, 0.6f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2[] Directions = [Vector2.UnitY, -Vector2.UnitY, Vector2.UnitX, -Vector2.UnitX];
    private static readonly UiSprite Disc = UiSprite.Disc(16);

    private readonly List<(UiRect Rect, Vector2 Direction)> ticks = [];
    private readonly List<Image> marks = [];
    private UiRect? reticle;
    private Vector2 position;

    /// <summary>An enemy is under the aim; set every frame by the camera.</summary>
    public bool OnEnemy
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Show();
            }
        }
    }

    /// <summary>The reticle's centre in screen pixels from the top left, y down, as the camera's screen points are.</summary>
    public Vector2 Position
    {
        get => position;
        set
        {
            position = value;
            reticle?.ScreenPosition = new Vector2(value.X, World.Get<UiSystem>().ScreenSize.Y - value.Y);
        }
    }

    /// <summary>The reticle's colour now: <see cref="ClearColor"/> or <see cref="EnemyColor"/>.</summary>
    public UiColor Color => OnEnemy ? EnemyColor : ClearColor;

    /// <summary>Builds the reticle under the character, open and clear. Needs a <see cref="UiSystem"/>.</summary>
    public static ScreenCrosshair Build(Entity character)
    {
        var root = character.CreateChild(EntityName);
        root.AddComponent<UiRect>();
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        var crosshair = root.AddComponent<ScreenCrosshair>();
        var reticle = UiFactory.Rect(root, "Reticle", Vector2.Zero, Vector2.Zero, new Vector2(2f * (OpenGap + TickLength + RimWidth)));
        reticle.Pivot = Centre;
        crosshair.reticle = reticle;
        foreach (var direction in Directions)
        {
            var along = direction.X != 0f ? new Vector2(TickLength, TickWidth) : new Vector2(TickWidth, TickLength);
            crosshair.ticks.Add((crosshair.Mark(reticle.Entity, "Tick", along, sprite: null).Rect, direction));
        }

        crosshair.Mark(reticle.Entity, "Dot", new Vector2(DotSize), Disc);
        crosshair.Show();
        return crosshair;
    }

    /// <summary>A rimmed mark centred in the reticle; returns its rim, which carries the mark's place.</summary>
    private Image Mark(Entity parent, string name, Vector2 size, UiSprite? sprite)
    {
        var rim = UiFactory.Rect(parent, name, Centre, Vector2.Zero, size + new Vector2(2f * RimWidth)).Entity.AddComponent<Image>();
        rim.Rect.Pivot = Centre;
        rim.Color = RimColor;
        rim.Sprite = sprite;
        var mark = UiFactory.Rect(rim.Entity, "Fill", Centre, Vector2.Zero, size).Entity.AddComponent<Image>();
        mark.Rect.Pivot = Centre;
        mark.Sprite = sprite;
        marks.Add(mark);
        return rim;
    }

    private void Show()
    {
        var gap = OnEnemy ? ClosedGap : OpenGap;
        foreach (var (rect, direction) in ticks)
        {
            rect.AnchoredPosition = direction * (gap + (TickLength / 2f));
        }

        foreach (var mark in marks)
        {
            mark.Color = Color;
        }
    }
}
