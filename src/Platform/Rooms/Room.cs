using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms;

/// <summary>The room the local client is in, as the server last reported it. Main thread only.</summary>
public sealed class Room
{
    private readonly RoomService service;
    private readonly List<RoomPlayer> players = [];
    private bool open;
    private bool visible;

    internal Room(RoomService service, string name, int maxPlayers, IReadOnlyDictionary<string, object> properties, float createdAt)
    {
        this.service = service;
        Name = name;
        MaxPlayers = maxPlayers;
        Properties = properties;
        CreatedAt = createdAt;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public IReadOnlyDictionary<string, object> Properties { get; }

    /// <summary>When the room was made, in this World's real time (seconds; before this client joined when it joined later).</summary>
    public float CreatedAt { get; }

    /// <summary>The players in joining order, the local one included.</summary>
    public IReadOnlyList<RoomPlayer> Players => players;

    public RoomPlayer? Master { get; private set; }

    /// <summary>
    /// A closed room takes no new players. Only the room master may change it; others are refused with a log line.
    /// Reads what the server last confirmed: a change shows once the server has made it (offline at once).
    /// </summary>
    public bool IsOpen
    {
        get => open;
        set => service.ChangeRoom(RoomFlag.Open, value);
    }

    /// <summary>An invisible room is left out of room lists. Only the room master may change it; it shows once confirmed.</summary>
    public bool IsVisible
    {
        get => visible;
        set => service.ChangeRoom(RoomFlag.Visible, value);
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
