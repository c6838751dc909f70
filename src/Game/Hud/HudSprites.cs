using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Hud;

/// <summary>
/// The display's pictures, made in code: white shapes with soft edges that the images tint. A dashed ring shows the
/// compass backs turning; the pointer triangle marks the way to the level's centre.
/// </summary>
public static class HudSprites
{
    public static readonly UiSprite Disc = UiSprite.Disc(64);

    public static readonly UiSprite ThinRing = UiSprite.Ring(128, 0.93f);

    /// <summary>A ring broken into <paramref name="dashes"/> arcs with gaps as long as the arcs.</summary>
    public static UiSprite DashedRing(int size, float innerFraction, int dashes)
    {
        var ring = UiSprite.Ring(size, innerFraction);
        var pixels = (byte[])ring.Pixels.Clone();
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var angle = MathF.Atan2(y + 0.5f - radius, x + 0.5f - radius);
                var phase = (angle / (2f * MathF.PI) * dashes) - MathF.Floor(angle / (2f * MathF.PI) * dashes);
                // A soft edge of a tenth of a dash at each end of every arc.
                var alpha = Math.Clamp(MathF.Min(phase, 0.5f - phase) * 10f, 0f, 1f);
                var at = ((y * size) + x) * 4;
                pixels[at + 3] = (byte)(pixels[at + 3] * alpha);
            }
        }

        return new UiSprite($"dashed{size}_{innerFraction:0.00}_{dashes}", size, size, pixels);
    }

    /// <summary>A triangle pointing down (its tip at the bottom edge's middle), soft-edged.</summary>
    public static UiSprite TriangleDown(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            // Rows run top to bottom: the top row is the full base, the bottom row the tip.
            var halfWidth = (size - y - 0.5f) / 2f;
            for (var x = 0; x < size; x++)
            {
                var alpha = Math.Clamp(halfWidth - MathF.Abs(x + 0.5f - (size / 2f)) + 0.5f, 0f, 1f);
                var at = ((y * size) + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = (byte)(alpha * 255f);
            }
        }

        return new UiSprite($"triangle{size}", size, size, pixels);
    }
}
