namespace Sectorfall.Platform.Rooms.Server;

/// <summary>What one client may cost the room hub, so that no client floods a room or grows its memory without end.</summary>
public sealed record RoomHubLimits
{
    /// <summary>Messages per second a client may send on average; the rest are dropped.</summary>
    public int MessagesPerSecond { get; init; } = 400;

    /// <summary>Messages a client may send at once after a quiet spell.</summary>
    public int MessageBurst { get; init; } = 800;

    /// <summary>Buffered calls one client may keep in its room at a time.</summary>
    public int BufferedCallsPerClient { get; init; } = 512;

    /// <summary>Live network entities one client may have created in its room.</summary>
    public int InstantiationsPerClient { get; init; } = 2048;

    /// <summary>
    /// What a member that is not the room master may create: template names, each with how many of it the member may
    /// have alive at once (its own character and what that character owns). Everything else (the room's own
    /// objects) comes only from the room master. Empty: members create nothing.
    /// </summary>
    public IReadOnlyDictionary<string, int> MemberTemplates { get; init; } = new Dictionary<string, int>(StringComparer.Ordinal);

    /// <summary>
    /// The remote-call names the game has (see <see cref="RemoteCallNames"/>): a call by any other name is refused
    /// here rather than relayed to every client, which would drop it anyway. Null: any name is relayed.
    /// </summary>
    public IReadOnlySet<string>? CallNames { get; init; }

    /// <summary>Rooms one server holds at a time; creating more is refused.</summary>
    public int MaxRooms { get; init; } = 256;

    /// <summary>Bytes the published properties of one room may take in the room list.</summary>
    public int PublishedBytesPerRoom { get; init; } = 512;

    /// <summary>Seconds between two room lists sent to the lobby: changes in between are gathered into the next.</summary>
    public double RoomListSeconds { get; init; } = 0.5;

    /// <summary>Log lines per second one remote address may cause on average (refusals, warnings about what it sent).</summary>
    public int LogLinesPerSecond { get; init; } = 10;

    /// <summary>Log lines one remote address may cause at once; kept across its reconnections.</summary>
    public int LogLineBurst { get; init; } = 20;

    /// <summary>Malformed messages a client may send before it is dropped.</summary>
    public int MalformedMessagesAllowed { get; init; } = 20;
}
