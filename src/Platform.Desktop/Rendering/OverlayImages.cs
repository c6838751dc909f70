namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>The soft images the renderer draws with, made in code as RGBA bytes (4 a pixel, rows from the top).</summary>
internal static class OverlayImages
{
    /// <summary>A white dot fading to transparent at its rim (particles, blob shadows).</summary>
    public static byte[] SoftDot(int size) => Radial(size, static (r, _, _) => (255, 255, 255, Falloff(1f - r)));

    /// <summary>Clear in the middle, black towards the corners.</summary>
    public static byte[] Vignette(int size) => Radial(size, static (r, _, _) => (255, 255, 255, Falloff(SmoothStep(0.3f, 1.45f, r * 1.41f))));

    /// <summary>Dark red streaks and blots crowding the edges, clear in the middle.</summary>
    public static byte[] Blood(int size, int seed)
    {
        var random = new Random(seed);
        var blots = new (float X, float Y, float Radius)[48];
        for (var i = 0; i < blots.Length; i++)
        {
            // Blots sit near a random edge.
            var along = (float)random.NextDouble() * 2f - 1f;
            var depth = 0.75f + ((float)random.NextDouble() * 0.35f);
            blots[i] = (i % 4) switch
            {
                0 => (along, depth, 0.08f + ((float)random.NextDouble() * 0.2f)),
                1 => (along, -depth, 0.08f + ((float)random.NextDouble() * 0.2f)),
                2 => (depth, along, 0.08f + ((float)random.NextDouble() * 0.2f)),
                _ => (-depth, along, 0.08f + ((float)random.NextDouble() * 0.2f)),
            };
        }

        return Radial(size, (r, x, y) =>
        {
            var edge = MathF.Max(MathF.Abs(x), MathF.Abs(y));
            var coverage = SmoothStep(0.72f, 1.0f, edge) * 0.85f;
            foreach (var (bx, by, radius) in blots)
            {
                var d = MathF.Sqrt(((x - bx) * (x - bx)) + ((y - by) * (y - by)));
                coverage = MathF.Max(coverage, SmoothStep(radius, radius * 0.6f, d) * 0.9f);
            }

            var shade = (byte)(95 + (60 * (1f - edge)));
            return (shade, 4, 6, Falloff(coverage));
        });
    }

    private static byte[] Radial(int size, Func<float, float, float, (byte R, byte G, byte B, byte A)> pixel)
    {
        var bytes = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var x = ((px + 0.5f) / size * 2f) - 1f;
                var y = ((py + 0.5f) / size * 2f) - 1f;
                var r = MathF.Min(MathF.Sqrt((x * x) + (y * y)), 1.5f);
                var (cr, cg, cb, ca) = pixel(r, x, y);
                var i = ((py * size) + px) * 4;
                bytes[i] = cr;
                bytes[i + 1] = cg;
                bytes[i + 2] = cb;
                bytes[i + 3] = ca;
            }
        }

        return bytes;
    }

    private static byte Falloff(float amount) => (byte)(Math.Clamp(amount, 0f, 1f) * 255f);

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
