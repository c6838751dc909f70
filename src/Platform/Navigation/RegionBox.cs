namespace Sectorfall.Platform.Navigation;

/// <summary>A region's rectangle of grid cells (first column and row, width and depth in cells) and the ground height at its first cell.</summary>
internal readonly record struct RegionBox(int X0, int Z0, int W, int D, float Height);
