using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>Beside a zombie's manager on its root: counts the death calls that reach this client's copy.</summary>
public sealed class DeathCalls : Component
{
    public int Count { get; private set; }

    [RemoteCall]
    public void RPC_SetDead() => Count++;
}
