namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// The parts of a screen an overlay image, stretched over it and filtered, can change: the screen is cut into square
/// blocks of whole pixels, a block is kept when any texel its pixels can sample is not clear, and the kept blocks are
/// joined into rectangles (runs along a row, then runs of the same columns down the rows). Blocks of whole pixels keep
/// a software rasterizer's edges off the middle of its pixel groups, where a partly covered group costs as much as a
/// full one.
/// </summary>
internal static class OverlayCover
{
    /// <summary>The rectangles, in pixels, of a <paramref name="width"/> × <paramref name="height"/> screen that an RGBA image (4 bytes a pixel, <paramref name="size"/> square) shows on.</summary>
    public static List<(int Left, int Top, int Right, int Bottom)> Of(byte[] rgba, int size, int width, int height, int block)
    {
        var (columns, rows) = ((width + block - 1) / block, (height + block - 1) / block);
        var rectangles = new List<(int Left, int Top, int Right, int Bottom)>();
        var open = new Dictionary<(int First, int Last), int>();
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                if (!Shows(rgba, size, Block(column, row, block, width, height), width, height))
                {
                    continue;
                }

                var first = column;
                while (column + 1 < columns && Shows(rgba, size, Block(column + 1, row, block, width, height), width, height))
                {
                    column++;
                }

                var (left, top, right, bottom) = (first * block, row * block, Math.Min(width, (column + 1) * block), Math.Min(height, (row + 1) * block));
                if (open.TryGetValue((first, column), out var above) && rectangles[above].Bottom == top)
                {
                    rectangles[above] = rectangles[above] with { Bottom = bottom };
                }
                else
                {
                    open[(first, column)] = rectangles.Count;
                    rectangles.Add((left, top, right, bottom));
                }
            }
        }

        return rectangles;
    }

    private static (int Left, int Top, int Right, int Bottom) Block(int column, int row, int block, int width, int height) =>
        (column * block, row * block, Math.Min(width, (column + 1) * block), Math.Min(height, (row + 1) * block));

    /// <summary>Whether any texel a bilinear read at the centre of a pixel of the block takes a share from is not clear.</summary>
    private static bool Shows(byte[] rgba, int size, (int Left, int Top, int Right, int Bottom) pixels, int width, int height)
    {
        var (left, right) = Texels(pixels.Left, pixels.Right, width, size);
        var (top, bottom) = Texels(pixels.Top, pixels.Bottom, height, size);
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                if (rgba[(((y * size) + x) * 4) + 3] != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The texels, first and last, that the pixel centres from <paramref name="from"/> up to <paramref name="to"/> read between, one more each side for rounding.</summary>
    private static (int First, int Last) Texels(int from, int to, int pixels, int size)
    {
        var first = (int)Math.Floor((((from + 0.5) / pixels) * size) - 0.5) - 1;
        var last = (int)Math.Floor((((to - 0.5) / pixels) * size) - 0.5) + 2;
        return (Math.Clamp(first, 0, size - 1), Math.Clamp(last, 0, size - 1));
    }
}
