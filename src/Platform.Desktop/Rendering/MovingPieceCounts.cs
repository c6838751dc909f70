namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// What the moving pieces handed the driver in one frame: the calls, the slots they placed (every piece of each drawn
/// group) and their vertices, and the slots among them collapsed to a point (pieces out of view, hidden or settled)
/// with their vertices, which the driver still runs through its vertex stage.
/// </summary>
public readonly record struct MovingPieceCounts(int Calls, int Slots, int Vertices, int Collapsed, int CollapsedVertices)
{
    public static MovingPieceCounts operator +(MovingPieceCounts a, MovingPieceCounts b) =>
        new(a.Calls + b.Calls, a.Slots + b.Slots, a.Vertices + b.Vertices, a.Collapsed + b.Collapsed, a.CollapsedVertices + b.CollapsedVertices);
}
