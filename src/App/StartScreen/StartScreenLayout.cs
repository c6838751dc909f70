using System.Numerics;
using Raylib_cs;
using Sectorfall.Game.GameData;

namespace Sectorfall.App.StartScreen;

/// <summary>
/// Where everything on the start screen goes for one window size: a centred column whose sizes follow
/// the window height, one row per location with a button per sector. Recomputed when the window resizes.
/// </summary>
public sealed class StartScreenLayout
{
    private const float RowHeight = 0.072f;
    private const float RowGap = 0.014f;

    private StartScreenLayout(int width, int height)
    {
        Width = width;
        Height = height;
        var unit = height / 100f;

        // Text follows the height, but a tall narrow window must not push labels out of their buttons.
        var textUnit = MathF.Min(height, width * 0.8f) / 100;
        TitleSize = MathF.Round(textUnit * 11);
        TextSize = MathF.Max(10, MathF.Round(textUnit * 3.2f));
        SmallSize = MathF.Max(10, MathF.Round(textUnit * 2.4f));
        TitleCentre = new Vector2(width / 2f, unit * 13);
        SubtitleCentre = new Vector2(width / 2f, unit * 22);

        var maxSectors = LocationCatalogue.Locations.Max(l => l.SectorCount);
        var columnWidth = MathF.Min(width * 0.9f, height * 1.35f);
        var left = (width - columnWidth) / 2;
        var captionWidth = columnWidth * 0.36f;
        var gap = unit * 1.2f;
        var buttonWidth = (columnWidth - captionWidth - (gap * (maxSectors + 1))) / maxSectors;

        var rows = new List<Row>();
        var top = unit * 29;
        foreach (var location in LocationCatalogue.Locations)
        {
            var rowBounds = new Rectangle(left, top, columnWidth, height * RowHeight);
            var buttons = Enumerable.Range(0, location.SectorCount)
                .Select(sector => new SectorButton(
                    new LevelKey(location, sector),
                    $"Sector {sector + 1}",
                    new Rectangle(
                        left + captionWidth + gap + (sector * (buttonWidth + gap)),
                        top + (unit * 0.9f),
                        buttonWidth,
                        rowBounds.Height - (unit * 1.8f))))
                .ToArray();
            rows.Add(new Row(location.Caption, location.Name, rowBounds, new Vector2(left + (unit * 2.2f), top + (rowBounds.Height / 2)), buttons));
            top += height * (RowHeight + RowGap);
        }

        Rows = rows;
        NoticeCentre = new Vector2(width / 2f, top + (unit * 4.5f));
        FooterCentre = new Vector2(width / 2f, height - (unit * 4));
    }

    /// <summary>A location's band: its caption and scene name on the left, its sector buttons on the right.</summary>
    public sealed record Row(string Caption, string LocationName, Rectangle Bounds, Vector2 CaptionStart, IReadOnlyList<SectorButton> Buttons);

    /// <summary>One clickable sector.</summary>
    public sealed record SectorButton(LevelKey Level, string Label, Rectangle Bounds);

    public int Width { get; }

    public int Height { get; }

    /// <summary>Font sizes in pixels.</summary>
    public float TitleSize { get; }

    public float TextSize { get; }

    public float SmallSize { get; }

    public Vector2 TitleCentre { get; }

    public Vector2 SubtitleCentre { get; }

    public Vector2 NoticeCentre { get; }

    public Vector2 FooterCentre { get; }

    public IReadOnlyList<Row> Rows { get; }

    /// <summary>The layout for a window of this size in pixels.</summary>
    public static StartScreenLayout For(int width, int height) => new(width, height);

    /// <summary>The sector button under a point in window pixels, or null.</summary>
    public SectorButton? ButtonAt(Vector2 point) =>
        Rows.SelectMany(r => r.Buttons).FirstOrDefault(b => Raylib.CheckCollisionPointRec(point, b.Bounds));
}
