using System.Numerics;
using Sectorfall.Platform.Rendering;
using Camera = Sectorfall.Platform.Rendering.Camera;
using Color = Sectorfall.Platform.Rendering.Color;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// The frame's walk over the World's renderers: sorts them into what the camera sees (drawn one call each, plain or
/// textured) and what casts sun shadows, hands every small plain piece to the still scenery and the moving pieces,
/// and marks each renderer's visibility. Main thread only.
/// </summary>
internal sealed class SceneCull(StaticScenery scenery, MovingPieces moving)
{
    private readonly List<MeshRenderer> opaque = [];
    private readonly List<MeshRenderer> textured = [];
    private readonly List<MeshRenderer> casters = [];

    /// <summary>The renderers in view drawn one call each without a texture.</summary>
    public List<MeshRenderer> Opaque => opaque;

    /// <summary>The renderers in view drawn one call each with their texture.</summary>
    public List<MeshRenderer> Textured => textured;

    /// <summary>The renderers that cast into the sun's shadow map.</summary>
    public List<MeshRenderer> Casters => casters;

    /// <summary>Renderers with a mesh and shown that the camera did not see in the last walk.</summary>
    public int Culled { get; private set; }

    /// <summary>Walks the renderers once for a frame; the still scenery is left to settle afterwards.</summary>
    public void Walk(RenderWorld render, Camera camera, Frustum frustum, Vector3 cameraPosition, Frustum? sunBox)
    {
        opaque.Clear();
        textured.Clear();
        casters.Clear();
        Culled = 0;
        scenery.Begin();
        moving.Begin();
        var renderers = render.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is null || !renderer.Visible)
            {
                renderer.SetVisibleToCamera(false);
                if (renderer.Mesh is { } hidden && InBatch(renderer, hidden))
                {
                    moving.Add(renderer, default, default, drawn: false);
                }

                continue;
            }

            var (center, radius) = renderer.WorldBounds;
            var distance = Vector3.Distance(center, cameraPosition) - radius;
            if (renderer.ShadowMode != ShadowMode.Off && sunBox is { } box && box.Intersects(center, radius))
            {
                casters.Add(renderer);
            }

            var seen = renderer.ShadowMode != ShadowMode.ShadowsOnly
                && distance < camera.CullDistance(renderer.Entity.Layer)
                && frustum.Intersects(center, radius);
            renderer.SetVisibleToCamera(seen);
            var inBatch = InBatch(renderer, renderer.Mesh);
            var model = renderer.Transform.LocalToWorld;
            var colour = inBatch ? BatchColour(renderer) : default;
            var settled = inBatch && scenery.Track(renderer, renderer.Mesh, model, colour, seen);
            if (!seen)
            {
                Culled++;
            }

            // Every small piece goes in with its root's group, drawn there or not (unseen, hidden or settled), so that
            // a group keeps its meshes while it passes the picture's edge, loses a limb or partly keeps still.
            if (inBatch)
            {
                moving.Add(renderer, model, colour, seen && !settled);
            }
            else if (seen)
            {
                (renderer.SharedMaterial?.Texture is null ? opaque : textured).Add(renderer);
            }
        }
    }

    /// <summary>Whether a renderer is a small plain piece: settled into chunks when still, else drawn with its group.</summary>
    private static bool InBatch(MeshRenderer renderer, Sectorfall.Platform.Rendering.Mesh mesh) =>
        renderer.ShadowMode != ShadowMode.ShadowsOnly && DrawBatch.Takes(mesh, renderer.SharedMaterial);

    /// <summary>The colour a batched piece's vertices carry.</summary>
    private static Raylib_cs.Color BatchColour(MeshRenderer renderer) =>
        DesktopRenderer.ToRaylib((renderer.SharedMaterial?.Color ?? Color.White) with { A = 1f });
}
