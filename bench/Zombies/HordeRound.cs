namespace Sectorfall.Bench.Zombies;

/// <summary>One round of one crowd in the horde benchmark: the zombies living at its end and its measured stretch.</summary>
internal readonly record struct HordeRound(int Living, HordeRun Run);
