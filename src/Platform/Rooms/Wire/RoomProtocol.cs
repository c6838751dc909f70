namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>The limits both ends of the room protocol agree on.</summary>
internal static class RoomProtocol
{
    /// <summary>Raised whenever the layout of any message changes.</summary>
    public const byte Version = 2;

    public const int MaxMessageBytes = 16 * 1024;

    public const int MaxNameLength = 64;

    public const int MaxTextLength = 1024;

    public const int MaxArrayLength = 1024;

    public const int MaxNesting = 2;

    public const int MaxProperties = 32;

    public const int MaxPlayersPerRoom = 64;

    /// <summary>Each player's views take ids from its own block; ids below the first block belong to scene views.</summary>
    public const int ViewsPerActor = 1_000_000;

    public const int MaxViewsPerInstantiation = 64;

    public static bool IsSceneView(int viewId) => viewId is > 0 and < ViewsPerActor;

    public static int ActorOfView(int viewId) => viewId / ViewsPerActor;
}
