namespace Sectorfall.Platform.Rooms.Server;

/// <summary>Where the room hub's facts go: a socket per client on the server, the local inbox offline.</summary>
internal interface IHubOutput
{
    /// <summary>Queues one message for a client (copied before it returns); unreliable messages may be lost or dropped when stale.</summary>
    void Send(int clientId, ReadOnlySpan<byte> message, bool reliable);

    /// <summary>Cuts a client off with a reason it is told.</summary>
    void Drop(int clientId, string reason);
}
