using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rooms;

/// <summary>An entity created over the room service: its root and its owner (0: the room).</summary>
internal readonly record struct NetEntity(Entity Root, int Owner);
