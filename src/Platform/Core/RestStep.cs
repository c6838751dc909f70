using System.Numerics;

namespace Sectorfall.Platform.Core;

/// <summary>One posed bone as its rest pose places it in its parent: its anchor, anchor turn and scale.</summary>
internal readonly record struct RestStep(Vector3 Position, Quaternion Rotation, Vector3 Scale);
