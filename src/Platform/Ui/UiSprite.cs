namespace Sectorfall.Platform.Ui;

/// <summary>
/// A picture for images, made in code: <see cref="Width"/> × <see cref="Height"/> pixels of RGBA bytes, top row
/// first. Immutable once made; the desktop backend uploads it once and reuses it.
/// </summary>
public sealed class UiSprite
{
    public UiSprite(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>A white disc with a soft edge (tint it with the image colour).</summary>
    public static UiSprite Disc(int size = 64) => Ring(size, 0f);

    /// <summary>A white ring; <paramref name="innerFraction"/> is the hole's radius over the outer radius (0 gives a disc).</summary>
    public static UiSprite Ring(int size, float innerFraction)
    {
        var pixels = new byte[size * size * 4];
        var radius = size / 2f;
        var inner = radius * innerFraction;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var distance = MathF.Sqrt(Square(x + 0.5f - radius) + Square(y + 0.5f - radius));
                var alpha = Math.Clamp(radius - distance, 0f, 1f) * (inner > 0f ? Math.Clamp(distance - inner, 0f, 1f) : 1f);
                var at = ((y * size) + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = (byte)(alpha * 255f);
            }
        }

        return new UiSprite(innerFraction > 0f ? $"ring{size}_{innerFraction:0.00}" : $"disc{size}", size, size, pixels);
    }

    private static float Square(float value) => value * value;
}
