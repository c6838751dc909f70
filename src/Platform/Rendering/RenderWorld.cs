using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// Everything a World has to draw: the enabled renderers, cameras, lights, particle systems, projected shadows and decal sets
/// (each registers itself while enabled), the screen size the backend draws at, and the screen-blood overlay.
/// One per World, reached with <see cref="Of"/>. Main thread only.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<ProjectedShadow> projectedShadows = [];
    private readonly List<DecalSet> decalSets = [];

    private RenderWorld(World world)
    {
        ScreenBlood = new ScreenBlood(world.Time);
    }

    /// <summary>Size of the drawing surface in pixels; the backend writes it every frame, tests may set it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    public ScreenBlood ScreenBlood { get; }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    public IReadOnlyList<ProjectedShadow> ProjectedShadows => projectedShadows;

    public IReadOnlyList<DecalSet> DecalSets => decalSets;

    /// <summary>The first enabled camera tagged <see cref="Camera.MainTag"/>, else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].Entity.Tag == Camera.MainTag)
                {
                    return cameras[i];
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (var i = 0; i < lights.Count; i++)
            {
                if (lights[i].Kind == LightKind.Directional)
                {
                    return lights[i];
                }
            }

            return null;
        }
    }

    /// <summary>The World's render data, made on first use.</summary>
    public static RenderWorld Of(World world) =>
        world.TryGet<RenderWorld>(out var found) ? found : world.Provide(new RenderWorld(world));

    internal void Add(MeshRenderer renderer) => renderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => renderers.Remove(renderer);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(ParticleSystem system) => particleSystems.Add(system);

    internal void Remove(ParticleSystem system) => particleSystems.Remove(system);

    internal void Add(ProjectedShadow shadow) => projectedShadows.Add(shadow);

    internal void Remove(ProjectedShadow shadow) => projectedShadows.Remove(shadow);

    internal void Add(DecalSet decals) => decalSets.Add(decals);

    internal void Remove(DecalSet decals) => decalSets.Remove(decals);
}
