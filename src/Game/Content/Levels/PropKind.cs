using Sectorfall.Game.Weapons;

namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// A scenery recipe's defaults: its size (width, height, depth), colour, what its surfaces are made of (for the
/// bullets that strike them), and whether it runs between two points.
/// </summary>
public sealed record PropKind(string Name, float[] DefaultSize, string DefaultColor, MaterialTypeEnum Material, bool RunsBetweenPoints = false, bool BlocksMovement = true);
