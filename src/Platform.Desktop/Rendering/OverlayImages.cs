using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>The soft images the renderer draws with, made in code as RGBA bytes (4 a pixel, rows from the top).</summary>
internal static class OverlayImages
{
    /// <summary>A white dot fading to transparent at its rim (particles, blob shadows).</summary>
    public static byte[] SoftDot(int size) => Radial(size, static (r, _, _) => (255, 255, 255, Falloff(1f - r)));

    /// <summary>Clear in the middle, black towards the corners.</summary>
    public static byte[] Vignette(int size) => Radial(size, static (r, _, _) => (255, 255, 255, Falloff(SmoothStep(0.3f, 1.45f, r * 1.41f))));

    /// <summary>Dark red creeping in from the edges in ragged tongues, thickest in the corners, clear in the middle.</summary>
    public static byte[] Blood(int size, int seed)
    {
        var random = new GameRandom(seed);
        var waves = new (float Frequency, float Phase, float Weight)[6];
        for (var i = 0; i < waves.Length; i++)
        {
            waves[i] = (2 + random.Range(0, 9), random.Value * MathF.Tau, 0.04f + (random.Value * 0.06f));
        }

        return Radial(size, (_, x, y) =>
        {
            // Distance from the middle in a rounded-square sense, so the red hugs all four edges.
            var edge = MathF.Pow(MathF.Pow(MathF.Abs(x), 4f) + MathF.Pow(MathF.Abs(y), 4f), 0.25f);
            var angle = MathF.Atan2(y, x);
            var ragged = 0f;
            foreach (var (frequency, phase, weight) in waves)
            {
                ragged += MathF.Sin((angle * frequency) + phase) * weight;
            }

            var coverage = SmoothStep(0.62f, 0.95f, edge + ragged);
            var shade = (byte)(70 + (70 * (1f - coverage)));
            return (shade, 0, 2, Falloff(coverage * 0.95f));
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
