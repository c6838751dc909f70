using System.Numerics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Weapons;

/// <summary>
/// One weapon's look in its own space (right-hand grip at the origin, barrel along +Z): the coloured pieces, where the
/// left hand's palm holds it with the fingers pointing along <see cref="LeftFingers"/>, and the weapon-type code of its
/// gun (none for a weapon without a gun).
/// </summary>
public sealed record WeaponModel(string Name, WeaponShape Shape, Vector3 LeftPalm, Vector3 LeftFingers, int? WeaponType);
