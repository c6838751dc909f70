namespace Sectorfall.Game.Content.Levels;

/// <summary>A scenery recipe's defaults: its size (width, height, depth), colour, and whether it runs between two points.</summary>
public sealed record PropKind(string Name, float[] DefaultSize, string DefaultColor, bool RunsBetweenPoints = false, bool BlocksMovement = true);
