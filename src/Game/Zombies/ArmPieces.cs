using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// One side's arm of a zombie: its skin pieces from the shoulder down, the loose copy of the forearm with its hand
/// and the loose copy of the hand, and its upper-arm and forearm body indices.
/// </summary>
public readonly record struct ArmPieces(
    Entity? Shoulder, Entity? Elbow, Entity? Arm, Entity? Palm, Entity? ElbowPhys, Entity? PalmPhys, int UpperArmBody, int ForearmBody);
