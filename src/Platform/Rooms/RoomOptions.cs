namespace Sectorfall.Platform.Rooms;

/// <summary>How a room is created: its size, whether it can be joined and listed, and its custom properties.</summary>
public sealed class RoomOptions
{
    /// <summary>At most this many players (1 to 64); 0 means the largest room the server allows.</summary>
    public int MaxPlayers { get; init; } = 4;

    /// <summary>A closed room takes no new players.</summary>
    public bool IsOpen { get; init; } = true;

    /// <summary>An invisible room is left out of the lobby's room list.</summary>
    public bool IsVisible { get; init; } = true;

    /// <summary>Values of the types remote calls carry (int, float, bool, text, 3-vector, rotation, arrays of them).</summary>
    public Dictionary<string, object> CustomProperties { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The keys of <see cref="CustomProperties"/> that the lobby's room list shows.</summary>
    public List<string> PublishedProperties { get; init; } = [];
}
