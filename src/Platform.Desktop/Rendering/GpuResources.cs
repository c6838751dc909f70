/*
 * Turns the game's meshes and RGBA images into raylib GPU objects on first request and hands back
 * the same object afterwards. A mesh carries its upload in its own BackendHandle, while textures
 * are looked up in a dictionary here. Disposing unloads both kinds and clears the records, so it
 * has to run while the GL context still exists.
 */
using Raylib_cs;
using Sectorfall.Platform.Rendering;
using Mesh = Sectorfall.Platform.Rendering.Mesh;
using Texture = Sectorfall.Platform.Rendering.Texture;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>Uploads meshes and textures on first use and frees them all at the end. Needs an open window.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Lets Dispose find the uploaded meshes again; Get itself looks at the handle on the mesh.
    /// </summary>
    private readonly List<Mesh> meshes = [];
    private readonly Dictionary<Texture, Texture2D> textures = [];

    /// <summary>The uploaded copy of a mesh, uploading it the first time.</summary>
    public Raylib_cs.Mesh Get(Mesh mesh)
    {
        if (mesh.BackendHandle is UploadedMesh uploaded)
        {
            return uploaded.Mesh;
        }

        var made = new UploadedMesh(Upload(mesh));
        mesh.BackendHandle = made;
        meshes.Add(mesh);
        return made.Mesh;
    }

    public Texture2D Get(Texture texture)
    {
        if (!textures.TryGetValue(texture, out var uploaded))
        {
            uploaded = Upload(texture.Pixels, texture.Width, texture.Height);
            textures.Add(texture, uploaded);
        }

        return uploaded;
    }

    /// <summary>An RGBA image (4 bytes a pixel, rows from the top) as a bilinear-filtered texture.</summary>
    public static Texture2D Upload(byte[] rgba, int width, int height)
    {
        // Pins the array while the driver reads it. It must hold width * height * 4 bytes, so 64 ×
        // 64 needs 16384. A direct caller has to unload the texture itself, as only Get records
        // it.
        fixed (byte* pixels = rgba)
        {
            var id = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var mesh in meshes)
        {
            if (mesh.BackendHandle is UploadedMesh uploaded)
            {
                Raylib.UnloadMesh(uploaded.Mesh);
                // Otherwise a later Get would return a mesh whose buffers are gone.
                mesh.BackendHandle = null;
            }
        }

        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        meshes.Clear();
        textures.Clear();
    }

    private static Raylib_cs.Mesh Upload(Mesh source)
    {
        var mesh = new Raylib_cs.Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var uvs = mesh.TexCoordsAs<System.Numerics.Vector2>();
        // Indices are 16-bit, so they reach vertices 0 to 65535. AllocIndices makes room for three
        // per triangle, which source.Indices must not exceed.
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < source.VertexCount; i++)
        {
            positions[i] = source.Positions[i];
            normals[i] = source.Normals[i];
            uvs[i] = source.TexCoords[i];
        }

        for (var i = 0; i < source.Indices.Count; i++)
        {
            indices[i] = source.Indices[i];
        }

        // By ref because raylib writes the buffer ids into the struct; false asks for static
        // buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
