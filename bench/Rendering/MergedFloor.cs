using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Rendering;
using Camera = Sectorfall.Platform.Rendering.Camera;

namespace Sectorfall.Bench.Rendering;

/// <summary>
/// The floor under a drawn frame: the triangles the main camera drew in it, moved into world space once, coloured per
/// vertex with their material and merged into a few static meshes of up to 65,535 vertices, uploaded once and drawn
/// with raylib's default shader. No scene walk, culling, lights, shadow pass or work per piece is left: it is what the
/// same visible triangles cost at the least in this window.
/// </summary>
internal sealed class MergedFloor : IDisposable
{
    private const int MeshVertices = ushort.MaxValue;

    private readonly List<Raylib_cs.Mesh> meshes = [];
    private Raylib_cs.Material material = Raylib.LoadMaterialDefault();

    /// <summary>Merges what the main camera of <paramref name="world"/> drew in the last frame.</summary>
    public MergedFloor(World world)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Raylib_cs.Color>();
        var indices = new List<ushort>();
        foreach (var renderer in RenderWorld.Of(world).Renderers)
        {
            if (!renderer.IsVisible || renderer.Mesh is not { } mesh || mesh.VertexCount > MeshVertices)
            {
                continue;
            }

            if (positions.Count + mesh.VertexCount > MeshVertices)
            {
                Upload(positions, normals, colours, indices);
            }

            var model = renderer.Transform.LocalToWorld;
            var colour = ToBytes(renderer.SharedMaterial?.Color ?? Sectorfall.Platform.Rendering.Color.White);
            var first = positions.Count;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                positions.Add(Vector3.Transform(mesh.Positions[i], model));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], model)));
                colours.Add(colour);
            }

            foreach (var index in mesh.Indices)
            {
                indices.Add((ushort)(first + index));
            }

            Triangles += mesh.TriangleCount;
            Vertices += mesh.VertexCount;
        }

        Upload(positions, normals, colours, indices);
    }

    public int Triangles { get; }

    public int Meshes => meshes.Count;

    /// <summary>Vertices handed to the driver in a draw.</summary>
    public int Vertices { get; }

    /// <summary>
    /// Clears to the camera's background and draws the merged meshes through <paramref name="camera"/>; returns the
    /// milliseconds its draw calls took on this thread (the driver's vertex work on them, which a software driver does
    /// before the call returns).
    /// </summary>
    public double Draw(DesktopRenderer renderer, Camera camera, Vector2 screen)
    {
        Raylib.ClearBackground(ToBytes(camera.BackgroundColor));
        renderer.BeginWorldView(camera, screen);
        var start = Stopwatch.GetTimestamp();
        foreach (var mesh in meshes)
        {
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }

        var calls = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        renderer.EndWorldView();
        return calls;
    }

    public unsafe void Dispose()
    {
        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        meshes.Clear();
        material.Shader = default;
        Raylib.MemFree(material.Maps);
    }

    private void Upload(List<Vector3> positions, List<Vector3> normals, List<Raylib_cs.Color> colours, List<ushort> indices)
    {
        if (positions.Count > 0)
        {
            var mesh = new Raylib_cs.Mesh(positions.Count, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            positions.CopyTo(mesh.VerticesAs<Vector3>());
            normals.CopyTo(mesh.NormalsAs<Vector3>());
            colours.CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
            indices.CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, dynamic: false);
            meshes.Add(mesh);
        }

        positions.Clear();
        normals.Clear();
        colours.Clear();
        indices.Clear();
    }

    private static Raylib_cs.Color ToBytes(Sectorfall.Platform.Rendering.Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)255);
}
