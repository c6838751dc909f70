namespace Sectorfall.Platform.Rooms.Server;

/// <summary>A fact kept for late joiners: a network instantiation, or a buffered call on a view.</summary>
internal sealed record BufferedItem(int ViewId, string? CallName, int Owner, HubClient Sender, byte[] Fact)
{
    public bool IsInstantiation => CallName is null;
}
