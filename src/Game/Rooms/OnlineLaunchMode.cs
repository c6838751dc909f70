namespace Sectorfall.Game.Rooms;

/// <summary>How a scripted online start enters a room.</summary>
public enum OnlineLaunchMode
{
    /// <summary>Create a listed room for a level, as the menu's online start does.</summary>
    Create,

    /// <summary>Join the room of a given name, as the room browser does.</summary>
    JoinByName,

    /// <summary>Join an open room with a free place whose level is a level of this game, trying the next when one fails.</summary>
    JoinRandom,
}
