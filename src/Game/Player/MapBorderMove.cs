using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Player;

/// <summary>Slides a level border along its forward at a slow, steady pace until it has travelled its distance.</summary>
public sealed class MapBorderMove : Component, IFrameUpdate
{
    /// <summary>Metres to travel.</summary>
    public float travelAmount = 20f;

    /// <summary>Metres per second.</summary>
    public float travelSpeed = 0.1f;

    /// <summary>The local position the border started from.</summary>
    public Vector3 currentTravel;

    public void OnFrame()
    {
        if (Vector3.Distance(Transform.LocalPosition, currentTravel) < travelAmount)
        {
            Transform.LocalPosition += Transform.Forward * (travelSpeed * Time.DeltaTime);
        }
    }

    protected override void OnStart() => currentTravel = Transform.LocalPosition;
}
