using System.Numerics;

namespace Sectorfall.Game.Player;

/// <summary>
/// A character's streamed pose (body and camera holder, world space), its aim point (world space), and the sprint
/// edges not yet sent.
/// </summary>
public sealed class SyncData
{
    public bool sprintDown;
    public bool sprintUp;
    public Vector3 pos;
    public Quaternion qu = Quaternion.Identity;
    public Vector3 campos;
    public Quaternion camqu = Quaternion.Identity;
    public Vector3 aimPoint;

    /// <summary>A copy has received its owner's aim point at least once.</summary>
    public bool hasAimPoint;
}
