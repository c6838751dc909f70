using System.Numerics;

namespace Sectorfall.Platform.Ui;

/// <summary>A widget that can take presses, in drawing order, with the screen box it is clipped to.</summary>
internal readonly record struct PointerTarget(Widget Widget, Vector2 ClipMin, Vector2 ClipMax);
