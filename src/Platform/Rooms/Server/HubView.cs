namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// A network-created view as the hub knows it: its owner (0: the room, steered by the room master), the entity it
/// belongs to, who created that entity and from which template.
/// </summary>
internal readonly record struct HubView(int Owner, int InstantiationId, HubClient Creator, string Template);
