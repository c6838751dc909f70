using Sectorfall.Platform.Desktop.Rendering;

namespace Sectorfall.Bench.Zombies;

/// <summary>What the moving pieces handed the driver, summed over frames (see <see cref="MovingPieceCounts"/>).</summary>
internal readonly record struct MovingPieceSums(long Calls, long Slots, long Vertices, long Collapsed, long CollapsedVertices)
{
    public static MovingPieceSums operator +(MovingPieceSums sums, MovingPieceCounts frame) =>
        new(sums.Calls + frame.Calls, sums.Slots + frame.Slots, sums.Vertices + frame.Vertices, sums.Collapsed + frame.Collapsed,
            sums.CollapsedVertices + frame.CollapsedVertices);

    /// <summary>The means over <paramref name="frames"/> frames.</summary>
    public string PerFrame(int frames) =>
        $"{Calls / (double)frames:F1} calls placing {Slots / (double)frames:F0} pieces with {Vertices / (double)frames:F0} vertices, " +
        $"{Collapsed / (double)frames:F0} of them collapsed to a point ({CollapsedVertices / (double)frames:F0} vertices)";
}
