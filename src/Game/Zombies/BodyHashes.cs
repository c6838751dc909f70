using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// The text hashes of the entity names of a zombie's sixteen bodies, in body order, so that a struck entity's name
/// tells which part was hit on every client alike.
/// </summary>
public sealed record BodyHashes(
    int head, int leftArm, int leftShoulder, int rightArm, int rightShoulder, int leftLeg, int leftUpLeg, int rightLeg,
    int rightUpLeg, int upTorso, int lowTorso, int hips, int leftPalm, int leftElbow, int rightPalm, int rightElbow)
{
    /// <summary>The hashes of the bodies' names; exactly sixteen bodies in body order are expected.</summary>
    public static BodyHashes Of(IReadOnlyList<Body> bodies)
    {
        if (bodies.Count != 16)
        {
            throw new ArgumentException($"A zombie has 16 bodies, not {bodies.Count}.", nameof(bodies));
        }

        var h = bodies.Select(b => TextHash.Hash32(b.Entity.Name)).ToArray();
        return new(h[0], h[1], h[2], h[3], h[4], h[5], h[6], h[7], h[8], h[9], h[10], h[11], h[12], h[13], h[14], h[15]);
    }
}
