namespace Sectorfall.Bench.Zombies;

/// <summary>
/// One measured stretch of the horde: the median and 95th percentile of the room master's frame in milliseconds, the
/// median processor time of its thread per frame, the median of the whole loop's frame (the master, the server's
/// polls and the other games), and the bytes allocated per frame by the master, by each other client and by the
/// server's polls.
/// </summary>
internal readonly record struct HordeRun(double Median, double P95, double ProcessorMedian, double LoopMedian, double MasterBytes, double ClientBytes, double ServerBytes);
