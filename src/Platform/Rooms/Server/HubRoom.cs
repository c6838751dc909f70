using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms.Server;

/// <summary>The hub's record of one room: options, properties, members in joining order, views and the late joiners' buffer.</summary>
internal sealed class HubRoom(string name, double createdAt)
{
    private readonly Dictionary<int, HubEntity> views = [];
    private readonly Dictionary<int, HashSet<HubEntity>> byOwner = [];
    private int lastActor;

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


    /// <summary>The network-created entities by view id, each under every one of its views.</summary>
    public IReadOnlyDictionary<int, HubEntity> Views => views;

    /// <summary>Every network-created entity of the room.</summary>
    public IEnumerable<HubEntity> Entities => byOwner.Values.SelectMany(owned => owned);

    /// <summary>In the order the facts happened; replayed in this order to every newcomer.</summary>
    public List<BufferedItem> Buffer { get; } = [];

    /// <summary>The scene the room master last loaded for everyone, replayed first to newcomers.</summary>
    public string? SceneName { get; set; }

    public bool IsListed => IsOpen && IsVisible;

    public bool HasPlace => Members.Count < MaxPlayers;

    /// <summary>
    /// A player number for a newcomer: the next one after the last given that no member holds, wrapping round after
    /// <see cref="RoomProtocol.MaxActor"/>, so that however many come and go the numbers and their view ids stay in
    /// range, and a number comes back only after all the others were given.
    /// </summary>
    public int TakeActor()
    {
        do
        {
            lastActor = (lastActor % RoomProtocol.MaxActor) + 1;
        }
        while (Members.Exists(m => m.Actor == lastActor));

        return lastActor;
    }

    /// <summary>The entities an owner holds, found without looking at anyone else's, so that a leave costs what the leaver held.</summary>
    public IReadOnlyCollection<HubEntity> OwnedBy(int owner) => byOwner.TryGetValue(owner, out var owned) ? owned : [];

    public void Add(HubEntity entity)
    {
        foreach (var id in entity.ViewIds)
        {
            views[id] = entity;
        }

        if (!byOwner.TryGetValue(entity.Owner, out var owned))
        {
            byOwner[entity.Owner] = owned = [];
        }

        owned.Add(entity);
    }

    public void Remove(HubEntity entity)
    {
        for (var id = entity.First; id < entity.First + entity.Count; id++)
        {
            views.Remove(id);
        }

        if (byOwner.TryGetValue(entity.Owner, out var owned) && owned.Remove(entity) && owned.Count == 0)
        {
            byOwner.Remove(entity.Owner);
        }
    }

    public bool Owns(HubClient client, int owner) => owner == client.Actor || (owner == 0 && Master == client);
}
