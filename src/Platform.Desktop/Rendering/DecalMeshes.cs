using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// The World's decal sets, each drawn from its own <see cref="DecalMesh"/>: made the first frame a set has marks,
/// freed the first frame it is no longer registered (disabled or destroyed with its level). Main thread.
/// </summary>
internal sealed class DecalMeshes : IDisposable
{
    private readonly Dictionary<DecalSet, DecalMesh> meshes = [];
    private readonly List<DecalSet> gone = [];
    private readonly PieceBuffer scratch = new();
    private int frame;

    /// <summary>Draws every set with marks through <paramref name="material"/> (white, colours in the vertices); returns the calls and triangles.</summary>
    public (int Calls, int Triangles) Draw(IReadOnlyList<DecalSet> sets, Raylib_cs.Material material)
    {
        frame++;
        var (calls, triangles) = (0, 0);
        for (var i = 0; i < sets.Count; i++)
        {
            var set = sets[i];
            if (set.Decals.Length == 0)
            {
                continue;
            }

            if (!meshes.TryGetValue(set, out var mesh))
            {
                mesh = new DecalMesh(set);
                meshes.Add(set, mesh);
            }

            mesh.Frame = frame;
            mesh.Update(scratch);
            (calls, triangles) = (calls + 1, triangles + mesh.Draw(material));
        }

        Forget();
        return (calls, triangles);
    }

    public void Dispose()
    {
        foreach (var mesh in meshes.Values)
        {
            mesh.Dispose();
        }

        meshes.Clear();
    }

    private void Forget()
    {
        foreach (var (set, mesh) in meshes)
        {
            if (mesh.Frame != frame)
            {
                gone.Add(set);
            }
        }

        foreach (var set in gone)
        {
            meshes.Remove(set, out var mesh);
            mesh!.Dispose();
        }

        gone.Clear();
    }
}
