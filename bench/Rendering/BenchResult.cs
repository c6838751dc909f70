using Sectorfall.Platform.Desktop.Rendering;

namespace Sectorfall.Bench.Rendering;

/// <summary>
/// One measured run: frames per second, the processor milliseconds per frame of all the process's threads (the
/// driver's filling pixels included; a busy machine stretches it less than the frame time), bytes allocated per frame
/// on the main thread, the last frame's counts.
/// </summary>
internal readonly record struct BenchResult(double Fps, double ProcessorMilliseconds, double BytesPerFrame, RenderStats Stats);
