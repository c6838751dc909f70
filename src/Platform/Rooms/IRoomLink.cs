namespace Sectorfall.Platform.Rooms;

/// <summary>How the room service reaches rooms: a local room hub offline, the room server online.</summary>
internal interface IRoomLink : IDisposable
{
    bool IsOffline { get; }

    /// <summary>Sends one request (the bytes are copied before it returns); unreliable ones (streamed state) may be lost or overtaken.</summary>
    void Send(ReadOnlySpan<byte> message, bool reliable);

    /// <summary>Main thread, once per frame: hands what arrived to the service's inbox.</summary>
    void Poll();

    /// <summary>Puts what was sent this frame on the wire now rather than at the transport's next tick.</summary>
    void Flush();

    /// <summary>Bytes the transport put on the wire and took off it, its own headers, acknowledgements and pings included.</summary>
    (long Sent, long Received) WireBytes { get; }
}
