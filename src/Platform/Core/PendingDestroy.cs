namespace Sectorfall.Platform.Core;

/// <summary>A destroy asked for with a delay: an entity or a single component, due at a game time.</summary>
internal readonly record struct PendingDestroy(Entity? Entity, Component? Component, double DueAt)
{
    /// <summary>True once its entity or component went some other way (with its parent, with its scene).</summary>
    public bool IsMoot => Entity?.IsDestroyed ?? Component!.IsDestroyed;
}
