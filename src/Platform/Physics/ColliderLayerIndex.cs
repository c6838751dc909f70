namespace Sectorfall.Platform.Physics;

/// <summary>
/// The colliders in the simulation's broad phase (on simulated, kinematic and static bodies), listed by layer, with
/// the number of shapes on each layer: a trigger whose layers meet only a few shapes looks at those few instead of
/// searching the broad phase, which would hand it every limb, gut and piece of ground near it to turn away. Kept up
/// to date as colliders come, go and change layers. Main thread only.
/// </summary>
internal sealed class ColliderLayerIndex
{
    private readonly List<Collider>[] byLayer = new List<Collider>[LayerTable.Count];
    private readonly int[] shapesOnLayer = new int[LayerTable.Count];

    public ColliderLayerIndex()
    {
        for (var layer = 0; layer < LayerTable.Count; layer++)
        {
            byLayer[layer] = [];
        }
    }

    /// <summary>The colliders on a layer, in no particular order.</summary>
    public List<Collider> OnLayer(int layer) => byLayer[layer];

    /// <summary>The number of shapes of the colliders on the layers of a mask.</summary>
    public int ShapeCount(int mask)
    {
        var count = 0;
        for (var bits = (uint)mask; bits != 0; bits &= bits - 1)
        {
            count += shapesOnLayer[System.Numerics.BitOperations.TrailingZeroCount(bits)];
        }

        return count;
    }

    public void Add(Collider collider)
    {
        if (collider.IndexedLayer >= 0)
        {
            return;
        }

        var layer = collider.Layer;
        var list = byLayer[layer];
        collider.IndexedLayer = layer;
        collider.IndexedShapes = collider.Shapes.Count;
        collider.IndexSlot = list.Count;
        list.Add(collider);
        shapesOnLayer[layer] += collider.IndexedShapes;
    }

    public void Remove(Collider collider)
    {
        var layer = collider.IndexedLayer;
        if (layer < 0)
        {
            return;
        }

        var list = byLayer[layer];
        var last = list[^1];
        list[collider.IndexSlot] = last;
        last.IndexSlot = collider.IndexSlot;
        list.RemoveAt(list.Count - 1);
        shapesOnLayer[layer] -= collider.IndexedShapes;
        collider.IndexedLayer = -1;
    }

    /// <summary>A listed collider's entity went onto another layer.</summary>
    public void LayerChanged(Collider collider)
    {
        if (collider.IndexedLayer >= 0 && collider.IndexedLayer != collider.Layer)
        {
            Remove(collider);
            Add(collider);
        }
    }
}
