namespace Sectorfall.Platform.Core;

/// <summary>
/// A component told when its entity's layer changes (after the change, before anything else runs), for what keeps
/// something per layer: a physics world's masks of its colliders.
/// </summary>
internal interface ILayerChange
{
    void OnLayerChanged();
}
