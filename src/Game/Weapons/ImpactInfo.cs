using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Weapons;

/// <summary>One entry of a gun's surface effects: the effect shown where a bullet strikes that material.</summary>
public sealed record ImpactInfo(MaterialTypeEnum MaterialType, Template ImpactEffect);
