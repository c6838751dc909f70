using Sectorfall.Platform.Desktop.Rendering;

namespace Sectorfall.Bench.Rendering;

/// <summary>One measured run: frames per second, bytes allocated per frame on the main thread, the last frame's counts.</summary>
internal readonly record struct BenchResult(double Fps, double BytesPerFrame, RenderStats Stats);
