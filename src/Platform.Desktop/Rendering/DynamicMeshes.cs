namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// Dynamic meshes handed out in turn within a frame and kept for the next ones, so that a frame drawing several
/// batches rewrites a mesh per batch and never makes one it had before. Needs an open window; main thread.
/// </summary>
/// <param name="make">Makes and uploads a new mesh when every one made is in use this frame.</param>
internal sealed class DynamicMeshes(Func<Raylib_cs.Mesh> make) : IDisposable
{
    private readonly List<Raylib_cs.Mesh> meshes = [];
    private int next;

    /// <summary>The first mesh is handed out again.</summary>
    public void Restart() => next = 0;

    /// <summary>A mesh not yet handed out since <see cref="Restart"/>.</summary>
    public Raylib_cs.Mesh Next()
    {
        if (next == meshes.Count)
        {
            meshes.Add(make());
        }

        return meshes[next++];
    }

    public void Dispose()
    {
        foreach (var mesh in meshes)
        {
            Raylib_cs.Raylib.UnloadMesh(mesh);
        }

        meshes.Clear();
    }
}
