namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// A network-created entity as the hub knows it: its owner (0: the room, steered by the room master), its views (the
/// consecutive ids from <see cref="First"/>), who created it and from which template. Compared by identity.
/// </summary>
internal sealed class HubEntity(int owner, int first, int count, HubClient creator, string template)
{
    public int Owner { get; } = owner;

    public int First { get; } = first;

    public int Count { get; } = count;

    public HubClient Creator { get; } = creator;

    public string Template { get; } = template;

    public IEnumerable<int> ViewIds => Enumerable.Range(First, Count);
}
