using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// What the window's frames drew, on average and at the most: draw calls, triangles, particles and the particle
/// systems they came from, what the moving pieces handed the driver, and the frames the screen's blood showed. Counts, so a busy machine does not change them.
/// </summary>
internal sealed class DrawnCounts
{
    private int frames;
    private long calls;
    private long triangles;
    private long particles;
    private long particleCalls;
    private long systems;
    private MovingPieceSums moving;
    private int bloodFrames;
    private int mostCalls;
    private int mostParticles;
    private readonly List<double> withBlood = [];
    private readonly List<double> withoutBlood = [];

    /// <summary>Counts the frame just drawn, which took <paramref name="milliseconds"/>; nothing without a renderer.</summary>
    public void Add(World world, DesktopRenderer? renderer, double milliseconds)
    {
        if (renderer is null)
        {
            return;
        }

        var last = renderer.LastFrame;
        var render = RenderWorld.Of(world);
        frames++;
        calls += last.DrawCalls;
        triangles += last.Triangles;
        particles += last.Particles;
        particleCalls += last.ParticleCalls;
        systems += render.ParticleSystems.Count(s => s.ParticleCount > 0);
        moving += last.Moving;
        var blood = render.ScreenBlood.Current > 0f;
        bloodFrames += blood ? 1 : 0;
        (blood ? withBlood : withoutBlood).Add(milliseconds);
        mostCalls = Math.Max(mostCalls, last.DrawCalls);
        mostParticles = Math.Max(mostParticles, last.Particles);
    }

    private static double Median(List<double> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    public override string ToString()
    {
        var n = Math.Max(1, frames);
        return $"{calls / (double)n:F0} draw calls (most {mostCalls}), {triangles / (double)n:F0} triangles, {particles / (double)n:F0} particles (most {mostParticles}) " +
            $"from {systems / (double)n:F0} systems in {particleCalls / (double)n:F1} calls; moving pieces {moving.PerFrame(n)}; screen blood shown in {bloodFrames} of {frames} frames (frame median {Median(withBlood):F2} ms, without {Median(withoutBlood):F2} ms)";
    }
}
