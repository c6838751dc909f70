using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// The sun's depth picture of the shadow casters around the camera, redrawn every frame it is used. It covers a
/// square about <see cref="Distance"/> metres across in front of the camera, snapped to whole texels so shadow edges
/// do not crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const float DepthMargin = 60f;

    private readonly RenderTexture2D target;
    private readonly Shader depthShader;
    private readonly Shader instancedShader;
    private readonly Dictionary<Sectorfall.Platform.Rendering.Mesh, List<Matrix4x4>> batches = [];
    private Raylib_cs.Material depthMaterial;
    private Raylib_cs.Material instancedMaterial;
    private Matrix4x4 view;
    private Matrix4x4 projection;

    public unsafe ShadowMap(int size)
    {
        Size = size;
        var framebuffer = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            throw new InvalidOperationException("The shadow framebuffer is incomplete.");
        }

        Rlgl.DisableFramebuffer();
        DepthComparison.Enable(depth);
        target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        depthShader = LitShader.Compile(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment, "shadow depth");
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        instancedShader = LitShader.Compile(LitShaderSource.DepthInstancedVertex, LitShaderSource.DepthFragment, "instanced shadow depth");
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
    }

    public int Size { get; }

    /// <summary>Width in metres of the shadowed square.</summary>
    public float Distance { get; set; } = 40f;

    public Texture2D DepthTexture => target.Depth;

    /// <summary>World to the sun's clip space, valid after <see cref="Begin"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    public float TexelSize => 1f / Size;

    /// <summary>Fits the sun's view around the camera; sets <see cref="ViewProjection"/> for culling the casters.</summary>
    public void Fit(Vector3 sunDirection, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var radius = Distance * 0.5f;
        var center = cameraPosition + (cameraForward * radius * 0.8f);
        var rotation = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(GameMath.LookRotation(sunDirection)));
        var local = Vector3.Transform(center, rotation);
        var texel = 2f * radius / Size;
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        var depth = radius + DepthMargin;
        view = rotation * Matrix4x4.CreateTranslation(-local.X, -local.Y, -(local.Z - depth));
        projection = Orthographic(radius, 2f * depth);
        ViewProjection = view * projection;
    }

    /// <summary>Starts drawing depth into the map with the fitted view.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetMatrixProjection(RaylibMatrix.From(projection));
        Rlgl.SetMatrixModelView(RaylibMatrix.From(view));
        Rlgl.EnableDepthTest();
        // Back faces into the map keep lit faces free of self-shadow speckles.
        Rlgl.SetCullFace(0);
    }

    /// <summary>Queues a caster; copies of one mesh are drawn together in <see cref="End"/>.</summary>
    public void Add(Sectorfall.Platform.Rendering.Mesh mesh, Matrix4x4 model)
    {
        if (!batches.TryGetValue(mesh, out var models))
        {
            models = [];
            batches.Add(mesh, models);
        }

        models.Add(RaylibMatrix.From(model));
    }

    /// <summary>Draws the queued casters, a call per mesh (per copy for single ones), and returns the number of calls.</summary>
    public unsafe int End(GpuResources gpu)
    {
        var calls = 0;
        foreach (var (mesh, models) in batches)
        {
            if (models.Count == 0)
            {
                continue;
            }

            var uploaded = gpu.Get(mesh);
            if (models.Count == 1)
            {
                Raylib.DrawMesh(uploaded, depthMaterial, models[0]);
            }
            else
            {
                fixed (Matrix4x4* transforms = CollectionsMarshal.AsSpan(models))
                {
                    Raylib.DrawMeshInstanced(uploaded, instancedMaterial, transforms, models.Count);
                }
            }

            models.Clear();
            calls++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        return calls;
    }

    public unsafe void Dispose()
    {
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
        Raylib.UnloadShader(depthShader);
        Raylib.UnloadShader(instancedShader);
        Raylib.MemFree(depthMaterial.Maps);
        Raylib.MemFree(instancedMaterial.Maps);
    }

    /// <summary>A left-handed box view (x, y within ±halfWidth, depth 0 to <paramref name="depth"/>) to GL clip space.</summary>
    private static Matrix4x4 Orthographic(float halfWidth, float depth) => new(
        1f / halfWidth, 0f, 0f, 0f,
        0f, 1f / halfWidth, 0f, 0f,
        0f, 0f, 2f / depth, 0f,
        0f, 0f, -1f, 1f);
}
