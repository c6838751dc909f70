namespace Sectorfall.Bench.Rooms;

/// <summary>How a bare relay's work is run.</summary>
internal enum RelayArrangement
{
    /// <summary>On the room server's shipped loop: one thread, asleep on the socket until a datagram arrives.</summary>
    ShippedLoop,

    /// <summary>Polled in a tight loop on a thread of its own, never asleep: the floor, at a processor's cost.</summary>
    TightPolling,

    /// <summary>On the transport's own threads, receive events queued to one loop thread (<see cref="ThreadedRelay"/>).</summary>
    TransportThreads,
}
