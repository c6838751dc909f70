using System.Numerics;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>One piece of a group this frame: its world matrix, its colour, and whether the group draws it.</summary>
internal readonly record struct PlacedPiece(Matrix4x4 Model, Raylib_cs.Color Colour, bool Drawn);
