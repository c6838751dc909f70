namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// A fact kept for late joiners: a network instantiation, or a buffered call on a view; <see cref="Entity"/> is the
/// network-created entity it is about (null for a scene view), so that it goes with that entity.
/// </summary>
internal sealed record BufferedItem(int ViewId, string? CallName, int Owner, HubClient Sender, byte[] Fact, HubEntity? Entity)
{
    public bool IsInstantiation => CallName is null;
}
