namespace Sectorfall.Platform.Rooms.Server;

/// <summary>The hub's record of one connection.</summary>
internal sealed class HubClient(int id, RoomHubLimits limits, RateLimit warnings)
{
    private readonly Dictionary<string, int> liveByTemplate = new(StringComparer.Ordinal);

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

    /// <summary>Live network entities this client created.</summary>
    public int Instantiations { get; private set; }

    /// <summary>Live entities this client created from <paramref name="template"/>.</summary>
    public int LiveOf(string template) => liveByTemplate.GetValueOrDefault(template);

    /// <summary>This client created an entity from <paramref name="template"/>.</summary>
    public void Created(string template)
    {
        Instantiations++;
        liveByTemplate[template] = LiveOf(template) + 1;
    }

    /// <summary>An entity this client created is gone; a template with none left is forgotten, so that names cannot pile up.</summary>
    public void Dropped(string template)
    {
        Instantiations--;
        if (--liveByTemplate[template] == 0)
        {
            liveByTemplate.Remove(template);
        }
    }
}
