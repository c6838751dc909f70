namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// What the moving pieces handed the driver in one frame: the calls, the slots they placed (every piece of each drawn
/// group), the vertices of the pieces drawn, and the slots collapsed to a point (pieces out of view, hidden or
/// settled) with the vertices left out of the calls with them.
/// </summary>
public readonly record struct MovingPieceCounts(int Calls, int Slots, int Vertices, int Collapsed, int CollapsedVertices)
{
    public static MovingPieceCounts operator +(MovingPieceCounts a, MovingPieceCounts b) =>
        new(a.Calls + b.Calls, a.Slots + b.Slots, a.Vertices + b.Vertices, a.Collapsed + b.Collapsed, a.CollapsedVertices + b.CollapsedVertices);
}
