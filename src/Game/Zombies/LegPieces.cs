using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// One side's leg of a zombie: its skin pieces, the loose copy of the lower leg, its thigh and lower-leg body
/// indices.
/// </summary>
public readonly record struct LegPieces(Entity? UpLeg, Entity? DownLeg, Entity? Foot, Entity? DownLegPhys, int ThighBody, int LowerLegBody);
