using System.Numerics;

namespace Sectorfall.Platform.Ui;

/// <summary>A worked-out rectangle: its lower left corner and size in its own space, and the map to screen pixels.</summary>
internal readonly record struct RectLayout(Vector2 Min, Vector2 Size, Matrix3x2 ToScreen);
