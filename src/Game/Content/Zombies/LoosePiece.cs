using System.Numerics;
using Sectorfall.Game.Content.Skeletons;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>One visible piece of a loose limb copy: its entity's name, its solid (metres, before the kind's limb girth), where it sits in the copy, its colour.</summary>
public sealed record LoosePiece(string Name, PieceShape Shape, Vector3 Size, Vector3 At, SkinColour Colour);
