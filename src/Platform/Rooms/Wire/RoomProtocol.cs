namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>The limits both ends of the room protocol agree on.</summary>
internal static class RoomProtocol
{
    /// <summary>Raised whenever the layout of any message changes.</summary>
    public const byte Version = 4;

    public const int MaxMessageBytes = 16 * 1024;

    /// <summary>A message of streamed state fits one unreliable datagram of the transport (1020 bytes here), with room
    /// for the sender's number the server puts in front when it relays it.</summary>
    public const int MaxStreamBytes = 1000;

    /// <summary>The most a relayed message of streamed state may take: the sender's number and the renumbered ids grow it a little.</summary>
    public const int MaxRelayedStreamBytes = MaxStreamBytes + 16;

    public const int MaxNameLength = 64;

    public const int MaxTextLength = 1024;

    public const int MaxArrayLength = 1024;

    public const int MaxNesting = 2;

    public const int MaxProperties = 32;

    public const int MaxPlayersPerRoom = 64;

    /// <summary>Each player's views take ids from its own block; ids below the first block belong to scene views.</summary>
    public const int ViewsPerActor = 1_000_000;

    public const int MaxViewsPerInstantiation = 64;

    /// <summary>The highest player number: every view id of its block still fits an int.</summary>
    public const int MaxActor = (int.MaxValue / ViewsPerActor) - 1;

    public static bool IsSceneView(int viewId) => viewId is > 0 and < ViewsPerActor;

    public static int ActorOfView(int viewId) => viewId / ViewsPerActor;

    /// <summary>True for a player number whose views have ids in range.</summary>
    public static bool IsActor(int actor) => actor is > 0 and <= MaxActor;

    /// <summary>The view id of a player's view at <paramref name="offset"/> (1 to <see cref="ViewsPerActor"/> - 1) in its block.</summary>
    public static int ViewOf(int actor, int offset) => (actor * ViewsPerActor) + offset;
}
