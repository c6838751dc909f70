/*
 * Draws a snapshot of the world's renderers: the constructor stores them with their meshes and
 * colours in arrays that share an index. Draw reads the camera and the transforms afresh, so
 * movement shows, but renderers added later or colours changed later do not.
 */
using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Bench.Rendering;

/// <summary>Every renderer's mesh drawn with raylib's default material at its current matrix: no culling, no lights.</summary>
internal sealed class BareDrawing
{
    private readonly World world;
    private readonly DesktopRenderer renderer;
    private readonly MeshRenderer[] renderers;
    private readonly Raylib_cs.Mesh[] meshes;
    private readonly Raylib_cs.Color[] colors;
    /// <summary>
    /// Loaded before the constructor's body runs, so raylib's window must already be open.
    /// </summary>
    private Raylib_cs.Material material = Raylib.LoadMaterialDefault();

    public BareDrawing(World world, DesktopRenderer renderer)
    {
        this.world = world;
        this.renderer = renderer;
        renderers = [.. RenderWorld.Of(world).Renderers];
        meshes = [.. renderers.Select(r => renderer.Uploaded(r.Mesh!))];
        colors = [.. renderers.Select(r => ToBytes(r.SharedMaterial!.Color))];
    }

    public unsafe void Draw()
    {
        var camera = RenderWorld.Of(world).MainCamera!;
        Raylib.ClearBackground(ToBytes(camera.BackgroundColor));
        renderer.BeginWorldView(camera, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        for (var i = 0; i < renderers.Length; i++)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
            // System.Numerics keeps the translation in the last row, raylib in the last column,
            // hence the transpose.
            Raylib.DrawMesh(meshes[i], material, Matrix4x4.Transpose(renderers[i].Transform.LocalToWorld));
        }

        renderer.EndWorldView();
    }

    /// <summary>
    /// Expects channels from 0 to 1 and cuts off fractions: 0.5 becomes 127. Alpha is always
    /// opaque.
    /// </summary>
    private static Raylib_cs.Color ToBytes(Sectorfall.Platform.Rendering.Color c) =>
        new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);
}
