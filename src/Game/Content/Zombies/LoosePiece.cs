using System.Numerics;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>One visible piece of a loose limb copy: its solid (metres, before the kind's limb girth), where it sits in the copy, its material.</summary>
public readonly record struct LoosePiece(PieceShape Shape, Vector3 Size, Vector3 At, Material Material);
