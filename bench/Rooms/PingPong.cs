using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Rooms;

/// <summary>Answers a ping with a pong to the others; remembers the last pong.</summary>
internal sealed class PingPong : Component
{
    public int LastPong { get; private set; } = -1;

    [RemoteCall]
    public void Ping(int number) => GetComponent<NetView>()!.Call(nameof(Pong), CallTarget.Others, number);

    [RemoteCall]
    public void Pong(int number) => LastPong = number;

    /// <summary>What a flooding member sends: a call that reaches every client and does nothing.</summary>
    [RemoteCall]
    public void Noise(int number)
    {
    }
}
