namespace Sectorfall.Platform.Rooms.Server;

/// <summary>The hub's record of one connection.</summary>
internal sealed class HubClient(int id, RoomHubLimits limits, RateLimit warnings)
{
    public int Id { get; } = id;

    public RateLimit Rate { get; } = new(limits.MessagesPerSecond, limits.MessageBurst);

    /// <summary>Log lines about this client (its address's budget on a server), so that a hostile one cannot flood the server's log either.</summary>
    public RateLimit Warnings { get; } = warnings;

    public HubRoom? Room { get; set; }

    /// <summary>The player number in the current room (1 to the protocol's highest, not reused while others are free); 0 outside rooms.</summary>
    public int Actor { get; set; }

    public bool InLobby { get; set; }

    public int Malformed { get; set; }

    public int BufferedCalls { get; set; }

    public int Instantiations { get; set; }

    /// <summary>Live entities this client created, by template name.</summary>
    public Dictionary<string, int> LiveByTemplate { get; } = new(StringComparer.Ordinal);
}
