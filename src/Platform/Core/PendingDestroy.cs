namespace Sectorfall.Platform.Core;

/// <summary>
/// A destroy or a release asked for with a delay: an entity or a single component, due at a game time, for the life
/// of the entity (see <see cref="Entity.Life"/>) it was asked in.
/// </summary>
internal readonly record struct PendingDestroy(Entity? Entity, Component? Component, double DueAt, int Life, bool Release = false)
{
    /// <summary>True once its entity or component went some other way (with its parent, with its scene) or lives again.</summary>
    public bool IsMoot => Entity is { } entity ? entity.IsDestroyed || entity.Life != Life : Component!.IsDestroyed || Component.Entity.Life != Life;
}
