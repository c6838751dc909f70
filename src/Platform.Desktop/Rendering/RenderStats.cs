namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// What the last frame drew: mesh draw calls (shadow pass included), triangles, particles, culled renderers, the
/// pieces kept still long enough to be drawn from merged chunks, the calls the particles took, and what the moving
/// pieces handed the driver (see <see cref="MovingPieceCounts"/>).
/// </summary>
public readonly record struct RenderStats(
    int DrawCalls, int Triangles, int Particles, int Culled, int Settled = 0, int ParticleCalls = 0, MovingPieceCounts Moving = default);
