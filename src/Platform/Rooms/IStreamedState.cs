namespace Sectorfall.Platform.Rooms;

/// <summary>
/// A component whose state its view's owner streams to the other clients at the room service's send rate.
/// Called at the end of a frame on the owner (writing) and at the start of a frame on the others (reading).
/// </summary>
public interface IStreamedState
{
    /// <summary>Writes (on the owner) or reads (elsewhere) the same values in the same order.</summary>
    void OnStreamState(StateStream stream);
}
