namespace Sectorfall.Platform.Physics;

/// <summary>
/// Which layer pairs make contacts; all do at first. Changed on the main thread; read by the physics
/// step's worker threads, which only ever see whole words.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly int[] collides = new int[LayerTable.Count];

    public LayerCollisionMatrix()
    {
        Array.Fill(collides, LayerTable.AllLayers);
    }

    /// <summary>Stops (or restores) contacts between two layers, in both directions.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        Set(layerA, layerB, ignore);
        Set(layerB, layerA, ignore);
    }

    /// <summary>Makes a layer collide only with the layers of <paramref name="mask"/> (and they with it).</summary>
    public void SetCollisionMask(int layer, int mask)
    {
        Check(layer);
        for (var other = 0; other < LayerTable.Count; other++)
        {
            IgnoreLayerCollision(layer, other, !LayerTable.Contains(mask, other));
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Collides(layerA, layerB);

    /// <summary>The layers a layer makes contacts with.</summary>
    public int CollisionMask(int layer) => collides[layer];

    internal bool Collides(int layerA, int layerB) => (Volatile.Read(ref collides[layerA]) & (1 << layerB)) != 0;

    private static void Check(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerTable.Count);
    }

    private void Set(int row, int column, bool ignore)
    {
        var bit = 1 << column;
        Volatile.Write(ref collides[row], ignore ? collides[row] & ~bit : collides[row] | bit);
    }
}
