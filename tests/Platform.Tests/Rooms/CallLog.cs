using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>Remote-call handlers of the kinds the game uses; each writes the call and its arguments down.</summary>
public sealed class CallLog : Component
{
    public List<string> Calls { get; } = [];

    public object[]? LastList { get; private set; }

    [RemoteCall]
    public void RPC_SetSkin(int skin) => Calls.Add($"skin {skin}");

    [RemoteCall]
    public void RPC_SetWeapons(string weapons) => Calls.Add($"weapons {weapons}");

    [RemoteCall]
    public void RPC_Reloading(int cartridges) => Calls.Add($"reloading {cartridges}");

    [RemoteCall]
    public void RPC_updateControls(bool weapon, bool sprint, bool fire, bool grenade, bool perks) =>
        Calls.Add($"controls {weapon} {sprint} {fire} {grenade} {perks}");

    [RemoteCall]
    public void RPC_SetDead() => Calls.Add("dead");

    [RemoteCall]
    public void RPC_Everything(object[] values)
    {
        LastList = values;
        Calls.Add($"everything {values.Length}");
    }

    /// <summary>An ordinary method: no remote call may reach it.</summary>
    public void Forget() => Calls.Clear();

    [RemoteCall]
    public void RPC_Pose(Vector3 position, Quaternion rotation) => Calls.Add($"pose {position} {rotation}");
}
