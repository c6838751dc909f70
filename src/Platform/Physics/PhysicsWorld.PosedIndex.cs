namespace Sectorfall.Platform.Physics;

/// <summary>
/// The list of posed colliders keeps each one's place in it, so one leaves without a search: the last takes its place.
/// Queries meet posed colliders through their trees, and of hits at the same distance take the collider made first, so
/// the list's order decides nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void TakeFromPosed(Collider collider)
    {
        var index = collider.PosedIndex;
        var last = posed[^1];
        posed[index] = last;
        last.PosedIndex = index;
        posed.RemoveAt(posed.Count - 1);
    }
}
