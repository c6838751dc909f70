using System.Numerics;

namespace Sectorfall.Platform.Rendering;

/// <summary>One mark of a <see cref="DecalSet"/>: where its mesh lies in the world and the colour it is drawn in.</summary>
public readonly record struct Decal(Matrix4x4 Placement, Color Colour);
