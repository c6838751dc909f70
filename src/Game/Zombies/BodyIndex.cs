/*
 * Names slots in the body order that BodyHashes.Of also reads by position, so a renumbering here
 * must match the order there.
 */
namespace Sectorfall.Game.Zombies;

/// <summary>Indices of a zombie's bodies in the zombie body order.</summary>
public static class BodyIndex
{
    public const int Head = 0;
    public const int LeftForearm = 1;
    public const int LeftUpperArm = 2;
    public const int RightForearm = 3;
    public const int RightUpperArm = 4;
    public const int LeftLowerLeg = 5;
    public const int LeftThigh = 6;
    public const int RightLowerLeg = 7;
    public const int RightThigh = 8;
    public const int UpperTorso = 9;
    public const int Belly = 10;
    /// <summary>
    /// Last named slot; 12 to 15 are the palms and elbows in BodyHashes.
    /// </summary>
    public const int Hips = 11;
}
