using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>Takes its effect out of play <see cref="Seconds"/> game seconds after it appears, each time it appears.</summary>
public sealed class EffectLifetime : Component, IReusable
{
    public float Seconds { get; init; }

    void IReusable.OnReused() => World.Release(Entity, Seconds);

    protected override void OnCreated() => World.Release(Entity, Seconds);
}
