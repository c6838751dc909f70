using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// The ids of the zombie parameters that the hunting, the voice and the stream read and set every frame, hashed once
/// instead of at every call.
/// </summary>
public static class ZombieParameterIds
{
    public static readonly int Speed = AnimationNames.Id(ZombieParameters.Speed);
    public static readonly int Sprint = AnimationNames.Id(ZombieParameters.Sprint);
    public static readonly int IsAware = AnimationNames.Id(ZombieParameters.IsAware);
    public static readonly int Attack = AnimationNames.Id(ZombieParameters.Attack);
}
