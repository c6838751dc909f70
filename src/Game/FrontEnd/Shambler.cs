using System.Numerics;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// A zombie of the menu's backdrop: walks from <see cref="From"/> to <see cref="To"/> at a shamble and starts again
/// from the beginning, for as long as the menu is open. Only a look: it hunts nothing and nobody else sees it.
/// </summary>
public sealed class Shambler : Component, IFrameUpdate
{
    public Vector3 From { get; init; }

    public Vector3 To { get; init; }

    /// <summary>Metres per second of real time.</summary>
    public float Speed { get; init; } = 0.9f;

    /// <summary>How far along the way it starts, 0 to 1.</summary>
    public float StartAt { get; init; }

    public AnimationController? Animator { get; init; }

    private float travelled;

    public void OnFrame()
    {
        var length = Vector3.Distance(From, To);
        travelled = (travelled + (Speed * Time.UnscaledDeltaTime)) % length;
        var direction = Vector3.Normalize(To - From);
        Transform.Position = From + (direction * travelled);
        Transform.Rotation = GameMath.LookRotation(direction);
        Animator?.SetFloat(ZombieParameters.Speed, 1f);
    }

    protected override void OnStart() => travelled = StartAt * Vector3.Distance(From, To);
}
