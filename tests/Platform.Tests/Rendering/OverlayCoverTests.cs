using Sectorfall.Platform.Desktop.Rendering;

namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>Which parts of the screen an overlay is drawn on: every pixel its image can change, and each pixel once.</summary>
public sealed class OverlayCoverTests
{
    private const int Size = 64;
    private const int Block = 32;

    /// <summary>
    /// An image clear but for one texel: every pixel whose filtered read takes a share of that texel lies in one of
    /// the rectangles, no pixel lies in two (it would be blended twice), the rectangles stay on the screen and keep to
    /// the blocks round the texel rather than the whole screen. Screens wider than the image, narrower, of its size
    /// and of sizes that are no multiple of the blocks; texels at the corners, the edges and inside.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(1280, 720, 63, 63)]
    [InlineData(1280, 720, 31, 17)]
    [InlineData(1280, 720, 32, 3)]
    [InlineData(333, 517, 40, 0)]
    [InlineData(333, 517, 5, 62)]
    [InlineData(64, 64, 32, 32)]
    [InlineData(50, 30, 20, 10)]
    public void Every_pixel_a_lone_texel_reaches_is_covered_once_and_little_else(int width, int height, int texelX, int texelY)
    {
        var image = new byte[Size * Size * 4];
        image[(((texelY * Size) + texelX) * 4) + 3] = 255;

        var rectangles = OverlayCover.Of(image, Size, width, height, Block);

        var covered = new int[width * height];
        foreach (var (left, top, right, bottom) in rectangles)
        {
            Assert.True(left >= 0 && top >= 0 && right <= width && bottom <= height && left < right && top < bottom, $"rectangle {(left, top, right, bottom)} off a {width} × {height} screen");
            for (var y = top; y < bottom; y++)
            {
                for (var x = left; x < right; x++)
                {
                    covered[(y * width) + x]++;
                }
            }
        }

        var reached = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                Assert.True(covered[(y * width) + x] <= 1, $"pixel {(x, y)} is drawn {covered[(y * width) + x]} times");
                if (Reads(x, width, texelX) && Reads(y, height, texelY))
                {
                    reached++;
                    Assert.True(covered[(y * width) + x] == 1, $"pixel {(x, y)} reads the texel but is left out");
                }
            }
        }

        var span = (Math.Ceiling((double)width / Size) + 3) * (Math.Ceiling((double)height / Size) + 3);
        Assert.True(reached > 0);
        Assert.True(covered.Sum() <= Math.Max(span, 1) * Block * Block, $"{covered.Sum()} pixels drawn for a texel that reaches {reached}");
    }

    /// <summary>A clear image is drawn nowhere.</summary>
    [Fact]
    public void A_clear_image_covers_nothing() => Assert.Empty(OverlayCover.Of(new byte[Size * Size * 4], Size, 1280, 720, Block));

    /// <summary>Whether a bilinear read, clamped at the image's edges, at the centre of pixel <paramref name="pixel"/> of <paramref name="pixels"/> takes a share of texel <paramref name="texel"/> along one axis.</summary>
    private static bool Reads(int pixel, int pixels, int texel)
    {
        var at = Math.Clamp((((pixel + 0.5) / pixels) * Size) - 0.5, 0, Size - 1);
        var first = (int)Math.Floor(at);
        var weight = at - first;
        return (first == texel && weight < 1) || (first + 1 == texel && weight > 0);
    }
}
