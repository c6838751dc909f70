using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Rooms;

/// <summary>
/// An online join that has loaded its room's level and waits for the room master to place the player. A join loads
/// the level before the master answers the spawn request, so this outlives the menu that started it: one per World,
/// kept through the level. When the master leaves the request unanswered, the level gives up on the room, notes why
/// here and goes back to the menu, which goes on with the rooms a random join has left, or says that the join failed.
/// </summary>
public sealed class JoinUnderWay(OnlineLaunchMode mode, string roomName, string? server, IEnumerable<string> roomsLeft)
{
    private static readonly ClassValue<JoinUnderWay?> CurrentValue = new(null);

    /// <summary>The join this World's level waits on, if any. One value per World, kept through levels.</summary>
    public static JoinUnderWay? Current
    {
        get => CurrentValue.Value;
        set => CurrentValue.Value = value;
    }

    public OnlineLaunchMode Mode { get; } = mode;

    /// <summary>The room joined.</summary>
    public string RoomName { get; } = roomName;

    /// <summary>The room server, "host:port"; null for the local one.</summary>
    public string? Server { get; } = server;

    /// <summary>A random join: the rooms not tried yet, in list order.</summary>
    public IReadOnlyList<string> RoomsLeft { get; } = [.. roomsLeft];

    /// <summary>Why the level gave up on the room; null while it waits or once the player stands there.</summary>
    public string? GaveUp { get; set; }

    /// <summary>Takes the join whose level gave up on its room, if that is why the menu came back; forgets any other.</summary>
    public static JoinUnderWay? TakeGivenUp()
    {
        var join = Current;
        Current = null;
        return join?.GaveUp is null ? null : join;
    }
}
