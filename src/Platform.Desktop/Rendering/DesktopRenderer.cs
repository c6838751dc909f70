using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;
using Camera = Sectorfall.Platform.Rendering.Camera;
using Color = Sectorfall.Platform.Rendering.Color;
using Material = Raylib_cs.Material;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// Draws the running World's 3D scene through its main camera: the sun's shadow map, the opaque renderers with the
/// lit shader, projected blob shadows, particles, then the camera's vignette and the screen-blood overlay. Its
/// <see cref="Draw"/> runs inside a raylib frame the host has already begun, at the window's current size; widgets
/// go on top afterwards. Make it after the window is open; main thread only.
/// </summary>
public sealed class DesktopRenderer : WorldSystem, IDesktopLayer, IDisposable
{
    private readonly GpuResources gpu = new();
    private readonly LitShader[] variants = new LitShader[(int)LitVariant.All + 1];
    private readonly ShadowMap shadowMap;
    private readonly ScaledTarget scaled = new();
    private readonly DrawBatch batch = new();
    private readonly StaticScenery scenery = new();
    private readonly MovingPieces moving = new();
    private readonly RenderFrameLights lights = new();
    private readonly DecalMeshes decals = new();
    private readonly ParticleQuads particles;
    private readonly SceneCull cull;
    private readonly Texture2D whiteTexture;
    private readonly Texture2D dotTexture;
    private readonly ScreenOverlay vignette;
    private readonly ScreenOverlay blood;
    private Material material;
    private RenderStats stats;
    private Matrix4x4 screenProjection;
    private Matrix4x4 screenModelView;
    private bool disposed;

    /// <param name="shadowMapSize">Texels along each side of the sun's shadow map.</param>
    public unsafe DesktopRenderer(int shadowMapSize = 2048)
    {
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Open the window before making the renderer.");
        }

        for (var i = 0; i < variants.Length; i++)
        {
            if (!((LitVariant)i).HasFlag(LitVariant.Pieces))
            {
                variants[i] = LitShader.Load((LitVariant)i);
            }
        }

        PlacesPieces = LoadPieceVariants();

        shadowMap = new ShadowMap(shadowMapSize);
        material = Raylib.LoadMaterialDefault();
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        dotTexture = GpuResources.Upload(OverlayImages.SoftDot(64), 64, 64);
        particles = new ParticleQuads(dotTexture);
        vignette = new ScreenOverlay(OverlayImages.Vignette(256), 256);
        blood = new ScreenOverlay(OverlayImages.Blood(512, 1234), 512);
        cull = new SceneCull(scenery, moving);
    }

    public override SystemOrder Order => SystemOrder.Renderer;

    /// <summary>
    /// Whether moving pieces are placed by the shader from static copies of their meshes; false when the GL driver
    /// refused that shader (its array of piece matrices is larger than the least a driver must allow), and then they
    /// are moved on the CPU with the rest of the batch.
    /// </summary>
    public bool PlacesPieces { get; }

    /// <summary>Width in metres of the square in front of the camera that gets sun shadows.</summary>
    public float ShadowDistance
    {
        get => shadowMap.Distance;
        set => shadowMap.Distance = value;
    }

    /// <summary>
    /// The world's drawing resolution as a fraction of the window's (0.25 to 1): below 1 the world is drawn smaller and
    /// stretched over the window, the screen effects and widgets at full size.
    /// </summary>
    public float ResolutionScale
    {
        get;
        set => field = Math.Clamp(value, 0.25f, 1f);
    } = 1f;

    /// <summary>Counts from the last drawn frame.</summary>
    public RenderStats LastFrame => stats;

    /// <summary>Draws the World's scene at the window's current size.</summary>

    /// <summary>Draws the World's scene into the current target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(int width, int height)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        stats = default;
        var render = RenderWorld.Of(World);
        render.ScreenSize = new Vector2(width, height);
        var camera = render.MainCamera;
        if (camera is null || width <= 0 || height <= 0)
        {
            return;
        }

        var stage = World.Profile.BeginPart();
        var viewProjection = camera.ViewProjection(render.ScreenSize);
        var cameraPosition = camera.Transform.Position;
        var view = new Frustum(viewProjection);
        lights.Gather(render, World.Scenes.Active, cameraPosition, view);
        var sunShadows = lights.Sun is { Shadows: true };
        if (sunShadows)
        {
            shadowMap.Fit(lights.SunDirection, cameraPosition, camera.Transform.Forward);
        }

        Cull(render, camera, view, cameraPosition, sunShadows ? new Frustum(shadowMap.ViewProjection) : null);
        stage = Timed(nameof(Cull), stage);
        var shadowed = cull.Casters.Count > 0;
        if (shadowed)
        {
            DrawShadowMap();
        }

        stage = Timed(nameof(DrawShadowMap), stage);
        var reduced = ResolutionScale < 1f;
        if (reduced)
        {
            scaled.Begin(width, height, ResolutionScale);
        }

        Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
        BeginWorldView(camera, render.ScreenSize);
        DrawOpaque(render, camera, shadowed);
        Rlgl.DrawRenderBatchActive();
        stage = Timed(nameof(DrawOpaque), stage);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawProjectedShadows(render, view);
        Rlgl.DrawRenderBatchActive();
        stage = Timed(nameof(DrawProjectedShadows), stage);
        DrawParticles(render, camera);
        Rlgl.DrawRenderBatchActive();
        stage = Timed(nameof(DrawParticles), stage);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        EndWorldView();
        if (reduced)
        {
            scaled.End(width, height);
        }

        stage = Timed(nameof(EndWorldView), stage);
        DrawScreenEffects(render, camera, width, height);
        Rlgl.DrawRenderBatchActive();
        Timed(nameof(DrawScreenEffects), stage);
    }

    /// <summary>Adds the time since <paramref name="start"/> to a stage of the World's profile; returns the next stage's start.</summary>
    private long Timed(string stage, long start)
    {
        World.Profile.EndPart(typeof(DesktopRenderer), stage, start);
        return World.Profile.BeginPart();
    }

    /// <summary>
    /// Points raylib's drawing at the camera's view (depth test on) until <see cref="EndWorldView"/>, which brings back
    /// the screen's 2D view. Anything raylib draws in between lands in the world with the game's axes.
    /// </summary>
    public void BeginWorldView(Camera camera, Vector2 screenSize)
    {
        Rlgl.DrawRenderBatchActive();
        screenProjection = Rlgl.GetMatrixProjection();
        screenModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(RaylibMatrix.From(camera.ProjectionMatrix(screenSize.X / screenSize.Y)));
        Rlgl.SetMatrixModelView(RaylibMatrix.From(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
    }

    public void EndWorldView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
    }

    /// <summary>The raylib mesh drawn for a mesh, uploaded on first use and freed with the renderer.</summary>
    public Raylib_cs.Mesh Uploaded(Sectorfall.Platform.Rendering.Mesh mesh) => gpu.Get(mesh);

    public unsafe void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        gpu.Dispose();
        batch.Dispose();
        moving.Dispose();
        scenery.Dispose();
        decals.Dispose();
        particles.Dispose();
        shadowMap.Dispose();
        scaled.Dispose();
        foreach (var variant in variants.Distinct())
        {
            variant.Dispose();
        }

        Raylib.UnloadTexture(dotTexture);
        vignette.Dispose();
        blood.Dispose();
        material.Shader = default;
        Raylib.MemFree(material.Maps);
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    /// <summary>
    /// Compiles the piece-placing variants; if the driver refuses any, each of them stands for its plain variant and
    /// the result is false.
    /// </summary>
    private bool LoadPieceVariants()
    {
        var placing = new List<int>();
        try
        {
            for (var i = 0; i < variants.Length; i++)
            {
                if (((LitVariant)i).HasFlag(LitVariant.Pieces))
                {
                    variants[i] = LitShader.Load((LitVariant)i);
                    placing.Add(i);
                }
            }

            return true;
        }
        catch (InvalidOperationException)
        {
            foreach (var i in placing)
            {
                variants[i].Dispose();
            }

            for (var i = 0; i < variants.Length; i++)
            {
                if (((LitVariant)i).HasFlag(LitVariant.Pieces))
                {
                    variants[i] = variants[i & ~(int)LitVariant.Pieces];
                }
            }

            return false;
        }
    }

    /// <summary>Sorts the renderers into what the camera sees and what casts sun shadows, then settles the still scenery.</summary>
    private void Cull(RenderWorld render, Camera camera, Frustum frustum, Vector3 cameraPosition, Frustum? sunBox)
    {
        cull.Walk(render, camera, frustum, cameraPosition, sunBox);
        var settling = World.Profile.BeginPart();
        scenery.Settle();
        Timed("Cull.Settle", settling);
        stats = stats with { Culled = cull.Culled, Settled = scenery.SettledCount };
    }

    private void DrawShadowMap()
    {
        shadowMap.Begin();
        var triangles = 0;
        foreach (var renderer in cull.Casters)
        {
            shadowMap.Add(renderer.Mesh!, renderer.Transform.LocalToWorld);
            triangles += renderer.Mesh!.TriangleCount;
        }

        var calls = shadowMap.End(gpu);
        stats = stats with { DrawCalls = stats.DrawCalls + calls, Triangles = stats.Triangles + triangles };
    }

    private unsafe void DrawOpaque(RenderWorld render, Camera camera, bool shadowed)
    {
        var variant = (lights.HasLamps ? LitVariant.Lamps : LitVariant.None) | (shadowed ? LitVariant.Shadows : LitVariant.None);
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowed ? shadowMap.DepthTexture : default;
        var plain = Use(variants[(int)variant], camera, shadowed);

        // Small plain pieces are drawn in white with their colours in their vertices (or slots): the settled ones
        // from their chunks, the decals from their sets, the moving ones from their sets, groups too large for a set
        // in one batch; the rest, one call each, in their own colours.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        // Each kind timed on its own (nested in the whole's time) while the World's profile times parts.
        var stage = World.Profile.BeginPart();
        var still = scenery.Draw(material);
        stage = Timed("DrawOpaque.Scenery", stage);
        var marks = decals.Draw(render.DecalSets, material);
        stage = Timed("DrawOpaque.Decals", stage);
        batch.Begin(material);
        moving.Sort(batch, PlacesPieces);
        batch.End();
        stage = Timed("DrawOpaque.Batch", stage);
        var placing = Use(variants[(int)(variant | LitVariant.Pieces)], camera, shadowed);
        var pieces = moving.Draw(material, placing);
        stage = Timed("DrawOpaque.Moving", stage);
        stats = stats with
        {
            DrawCalls = stats.DrawCalls + still.Calls + marks.Calls + batch.Drawn.Calls + pieces.Counts.Calls,
            Triangles = stats.Triangles + still.Triangles + marks.Triangles + batch.Drawn.Triangles + pieces.Triangles,
            Moving = pieces.Counts,
        };
        material.Shader = plain.Shader;
        DrawEach(plain, cull.Opaque);
        if (cull.Textured.Count > 0)
        {
            DrawEach(Use(variants[(int)(variant | LitVariant.Textured)], camera, shadowed), cull.Textured);
        }

        Rlgl.DrawRenderBatchActive();
        Timed("DrawOpaque.Each", stage);
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
    }

    /// <summary>Draws through a variant from here on: its frame values set, no emission yet.</summary>
    private LitShader Use(LitShader lit, Camera camera, bool shadowed)
    {
        material.Shader = lit.Shader;
        lit.SetFrame(lights, camera.Transform.Position, camera.Transform.Forward, shadowed ? shadowMap.ViewProjection : null, shadowMap.TexelSize);
        lit.SetEmission(Color.Black);
        return lit;
    }

    /// <summary>A call per renderer, each in its own colour, emission and texture (white without one).</summary>
    private unsafe void DrawEach(LitShader lit, List<MeshRenderer> renderers)
    {
        var lastEmission = Color.Black;
        foreach (var renderer in renderers)
        {
            var look = renderer.SharedMaterial;
            var color = look?.Color ?? Color.White;
            var emission = look?.EmissionColor ?? Color.Black;
            if (emission != lastEmission)
            {
                lit.SetEmission(emission);
                lastEmission = emission;
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color with { A = 1f });
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = look?.Texture is { } texture ? gpu.Get(texture) : whiteTexture;
            Raylib.DrawMesh(gpu.Get(renderer.Mesh!), material, RaylibMatrix.From(renderer.Transform.LocalToWorld));
            Count(renderer.Mesh!);
        }
    }

    /// <summary>The blobs whose reach (from the caster along the light, up to its farthest surface) touches the picture.</summary>
    private void DrawProjectedShadows(RenderWorld render, Frustum view)
    {
        var shadows = render.ProjectedShadows;
        if (shadows.Count == 0)
        {
            return;
        }

        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(dotTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            if (!InView(shadow, view) || shadow.FindSurface() is not { } hit)
            {
                continue;
            }

            // Fainter and wider as the caster rises from the surface.
            var fade = 1f - GameMath.Clamp01(hit.Distance / MathF.Max(shadow.MaxDistance, 0.01f));
            var half = shadow.Size * 0.5f * (1f + (0.5f * (1f - fade)));
            var side = Vector3.Normalize(Vector3.Cross(hit.Normal, MathF.Abs(hit.Normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ)) * half;
            var across = Vector3.Cross(hit.Normal, side);
            var middle = hit.Point + (hit.Normal * 0.02f);
            Rlgl.Color4f(0f, 0f, 0f, shadow.Opacity * fade);
            Quad(middle, side, across);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private static bool InView(ProjectedShadow shadow, Frustum view)
    {
        var direction = shadow.LightDirection.LengthSquared() < 1e-12f ? -Vector3.UnitY : Vector3.Normalize(shadow.LightDirection);
        var reach = shadow.MaxDistance * 0.5f;
        return view.Intersects(shadow.Transform.Position + (direction * reach), reach + shadow.Size);
    }

    private void DrawParticles(RenderWorld render, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var systems = render.ParticleSystems;
        particles.Begin();
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var toWorld = system.SimulationToWorld;
            var blend = system.Additive ? BlendMode.Additive : BlendMode.Alpha;
            foreach (ref readonly var particle in system.Particles)
            {
                var half = system.SizeOf(particle) * 0.5f;
                particles.Add(blend, Vector3.Transform(particle.Position, toWorld), right * half, up * half, ToRaylib(system.ColorOf(particle)));
            }
        }

        particles.End();
        stats = stats with { Particles = particles.Drawn.Quads, ParticleCalls = particles.Drawn.Calls };
    }

    private void DrawScreenEffects(RenderWorld render, Camera camera, int width, int height)
    {
        var darkening = camera.Profile.Vignette;
        if (darkening.Enabled && darkening.Intensity > 0f)
        {
            vignette.Draw(darkening.Color with { A = GameMath.Clamp01(darkening.Intensity) }, width, height);
        }

        var red = render.ScreenBlood.Current;
        if (red > 0f)
        {
            blood.Draw(Color.White with { A = red }, width, height);
        }
    }

    /// <summary>A textured quad round a centre, corners counter-clockwise seen from the side <paramref name="up"/> × <paramref name="right"/> faces.</summary>
    private static void Quad(Vector3 center, Vector3 right, Vector3 up)
    {
        Vertex(center - right - up, 0f, 1f);
        Vertex(center + right - up, 1f, 1f);
        Vertex(center + right + up, 1f, 0f);
        Vertex(center - right + up, 0f, 0f);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Count(Sectorfall.Platform.Rendering.Mesh mesh) =>
        stats = stats with { DrawCalls = stats.DrawCalls + 1, Triangles = stats.Triangles + mesh.TriangleCount };
}
