using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>
/// Shakes an awake body back and forth along X on every physics step without getting anywhere, as a jointed limb
/// lying on the ground trembles; leaves a sleeping body alone.
/// </summary>
internal sealed class TrembleInPlace : Component, IPhysicsStep
{
    /// <summary>Metres per second of each shake, above the physics' own sleep speed.</summary>
    public const float Speed = 0.6f;

    private float sign = 1f;

    public void OnPhysicsStep()
    {
        var body = GetComponent<Body>()!;
        if (body.IsSleeping)
        {
            return;
        }

        body.Velocity = body.Velocity with { X = Speed * sign };
        sign = -sign;
    }
}
