namespace Sectorfall.Platform.Rooms;

/// <summary>The room the local client is in, as the server last reported it. Main thread only.</summary>
public sealed class Room
{
    private readonly RoomService service;
    private readonly List<RoomPlayer> players = [];
    private bool open;
    private bool visible;

    internal Room(RoomService service, string name, int maxPlayers, IReadOnlyDictionary<string, object> properties)
    {
        this.service = service;
        Name = name;
        MaxPlayers = maxPlayers;
        Properties = properties;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public IReadOnlyDictionary<string, object> Properties { get; }

    /// <summary>The players in joining order, the local one included.</summary>
    public IReadOnlyList<RoomPlayer> Players => players;

    public RoomPlayer? Master { get; private set; }

    /// <summary>A closed room takes no new players. Only the room master may change it; others are refused with a log line.</summary>
    public bool IsOpen
    {
        get => open;
        set => service.ChangeRoom(value, visible);
    }

    /// <summary>An invisible room is left out of room lists. Only the room master may change it.</summary>
    public bool IsVisible
    {
        get => visible;
        set => service.ChangeRoom(open, value);
    }

    public RoomPlayer? Find(int actorNumber) => players.Find(p => p.ActorNumber == actorNumber);

    internal void Apply(bool open, bool visible)
    {
        this.open = open;
        this.visible = visible;
    }

    internal void Add(RoomPlayer player) => players.Add(player);

    internal void Remove(RoomPlayer player) => players.Remove(player);

    internal void SetMaster(int actorNumber) => Master = Find(actorNumber);
}
