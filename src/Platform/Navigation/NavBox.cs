using System.Numerics;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// A solid box that blocks the walkable area (a crate, a car, a barrier), in world space: centre and full size in
/// metres, turned about the up axis by <paramref name="YawDegrees"/>. Its flat top counts as ground like any other.
/// </summary>
public readonly record struct NavBox(Vector3 Center, Vector3 Size, float YawDegrees = 0f);
