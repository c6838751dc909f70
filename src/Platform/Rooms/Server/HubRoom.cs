namespace Sectorfall.Platform.Rooms.Server;

/// <summary>The hub's record of one room: options, properties, members in joining order, views and the late joiners' buffer.</summary>
internal sealed class HubRoom(string name, double createdAt)
{
    public string Name { get; } = name;

    /// <summary>When the room was made, on the hub's clock (seconds).</summary>
    public double CreatedAt { get; } = createdAt;

    public int MaxPlayers { get; set; }

    public bool IsOpen { get; set; }

    public bool IsVisible { get; set; }

    public Dictionary<string, object> Properties { get; } = new(StringComparer.Ordinal);

    public List<string> Published { get; } = [];

    public List<HubClient> Members { get; } = [];

    public HubClient? Master { get; set; }

    public int NextActor { get; set; } = 1;

    public Dictionary<int, HubView> Views { get; } = [];

    /// <summary>In the order the facts happened; replayed in this order to every newcomer.</summary>
    public List<BufferedItem> Buffer { get; } = [];

    /// <summary>The scene the room master last loaded for everyone, replayed first to newcomers.</summary>
    public string? SceneName { get; set; }

    public bool IsListed => IsOpen && IsVisible;

    public bool HasPlace => Members.Count < MaxPlayers;

    public bool Owns(HubClient client, int owner) => owner == client.Actor || (owner == 0 && Master == client);
}
