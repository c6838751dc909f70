using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>Remote-call handlers of the kinds the game uses; each writes the call and its arguments down.</summary>
public sealed class CallLog : Component
{
    public List<string> Calls { get; } = [];

    public object[]? LastList { get; private set; }

    public void RPC_SetSkin(int skin) => Calls.Add($"skin {skin}");

    public void RPC_SetWeapons(string weapons) => Calls.Add($"weapons {weapons}");

    public void RPC_Reloading(int cartridges) => Calls.Add($"reloading {cartridges}");

    public void RPC_updateControls(bool weapon, bool sprint, bool fire, bool grenade, bool perks) =>
        Calls.Add($"controls {weapon} {sprint} {fire} {grenade} {perks}");

    public void RPC_SetDead() => Calls.Add("dead");

    public void RPC_Everything(object[] values)
    {
        LastList = values;
        Calls.Add($"everything {values.Length}");
    }

    public void RPC_Pose(Vector3 position, Quaternion rotation) => Calls.Add($"pose {position} {rotation}");
}
