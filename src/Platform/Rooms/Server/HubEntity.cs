namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// A network-created entity as the hub knows it: its owner (0: the room, steered by the room master), its views (the
/// consecutive ids from <see cref="First"/>), who created it and from which template.
/// </summary>
internal sealed record HubEntity(int Owner, int First, int Count, HubClient Creator, string Template)
{
    public IEnumerable<int> ViewIds => Enumerable.Range(First, Count);
}
