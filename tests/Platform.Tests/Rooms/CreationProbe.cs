using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>Sits before the net view and asks it at creation whether it is this client's, as character set-up does.</summary>
public sealed class CreationProbe : Component
{
    public bool? WasMine { get; private set; }

    protected override void OnCreated() => WasMine = GetComponent<NetView>()!.IsMine;
}
