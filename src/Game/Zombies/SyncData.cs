using System.Numerics;

namespace Sectorfall.Game.Zombies;

/// <summary>A zombie's streamed state: where its animated body is and what its animation shows.</summary>
public sealed class SyncData
{
    public Vector3 pos;
    public Quaternion qu = Quaternion.Identity;
    public float animatorSpeed;
    public bool isAware;
    public bool sprint;
    public bool attack;
    public float speed;
}
