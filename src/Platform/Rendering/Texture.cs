namespace Sectorfall.Platform.Rendering;

/// <summary>
/// An image made in code: RGBA pixels, 4 bytes each, rows from the top. The backend uploads it the first time a
/// material that uses it is drawn; change the pixels only before that.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} texture needs {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }
}
