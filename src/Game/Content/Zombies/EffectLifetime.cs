using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>Removes its effect <see cref="Seconds"/> game seconds after it appears.</summary>
public sealed class EffectLifetime : Component
{
    public float Seconds { get; init; }

    protected override void OnCreated() => World.Destroy(Entity, Seconds);
}
