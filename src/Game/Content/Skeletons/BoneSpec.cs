using System.Numerics;

namespace Sectorfall.Game.Content.Skeletons;

/// <summary>One bone: its unique name, its parent (null under the character's body), its rest offset and its piece.</summary>
public sealed record BoneSpec(string Name, string? Parent, Vector3 LocalPosition, BonePiece Piece);
