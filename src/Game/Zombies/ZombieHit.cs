using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// One hit on a zombie as its body parts take it: the struck entity, the point struck, the unit direction from the
/// shooter through the point, the shooter's position, and whether the weapon's code is fatal to the part.
/// </summary>
public readonly record struct ZombieHit(Entity Target, Vector3 Point, Vector3 Dir, Vector3 Source, bool Fatal);
