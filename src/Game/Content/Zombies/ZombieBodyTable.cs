using Sectorfall.Game.Content.Skeletons;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// The zombie's sixteen physics bodies in the zombie body order, about 70 kg in all for the plain kind. Each joint
/// ties a bone to the body of the nearest bone above it that does not ride; the hips have none. The hands and the
/// elbows ride on the forearm and the upper arm: a falling body flops at the shoulder and the elbow, and four small
/// bodies that would only tremble on their two joints each spare the physics a quarter of a corpse's bodies and joints.
/// The forearm's joint bends as far as the elbow's and its own did together. Elbows bend more than they twist, necks
/// and spines little.
/// </summary>
public static class ZombieBodyTable
{
    public static IReadOnlyList<BodyPart> Parts { get; } = Order(
    [
        new(ZombieSkeleton.Head, 5f, 35f, -30f, 30f),
        new("LeftForearm", 1.3f, 90f, -20f, 20f),
        new("LeftUpperArm", 2.2f, 80f, -45f, 45f),
        new("RightForearm", 1.3f, 90f, -20f, 20f),
        new("RightUpperArm", 2.2f, 80f, -45f, 45f),
        new("LeftLowerLeg", 4f, 70f, -5f, 5f),
        new("LeftThigh", 8f, 60f, -20f, 20f),
        new("RightLowerLeg", 4f, 70f, -5f, 5f),
        new("RightThigh", 8f, 60f, -20f, 20f),
        new(ZombieSkeleton.UpperTorso, 14f, 20f, -15f, 15f),
        new(ZombieSkeleton.Belly, 9f, 20f, -15f, 15f),
        new(ZombieSkeleton.Hips, 11f, 0f, 0f, 0f),
        new("LeftHand", 0.5f, 0f, 0f, 0f, Rides: true),
        new("LeftElbow", 0.6f, 0f, 0f, 0f, Rides: true),
        new("RightHand", 0.5f, 0f, 0f, 0f, Rides: true),
        new("RightElbow", 0.6f, 0f, 0f, 0f, Rides: true),
    ]);

    /// <summary>By bone, the bone whose body carries it in a fall: its own, or for a bone that rides the nearest above that does not.</summary>
    private static readonly Dictionary<string, string> Carriers = Parts.ToDictionary(p => p.Bone, p => CarrierOf(p.Bone));

    /// <summary>The bodies' masses in a fall, in body order: a body's own and those of the riders it carries.</summary>
    public static IReadOnlyList<float> FallingMasses { get; } =
        [.. Parts.Select(p => p.Rides ? p.Mass : p.Mass + Parts.Where(r => r.Rides && Carriers[r.Bone] == p.Bone).Sum(r => r.Mass))];

    /// <summary>The bone whose body carries a bone's in a fall (see <see cref="Carriers"/>); a bone without a body carries itself.</summary>
    public static string Carrier(string bone) => Carriers.GetValueOrDefault(bone, bone);

    private static string CarrierOf(string bone)
    {
        while (Parts.FirstOrDefault(p => p.Bone == bone) is { Rides: true } && ZombieSkeleton.Definition[bone].Parent is { } parent)
        {
            bone = parent;
        }

        return bone;
    }

    private static BodyPart[] Order(BodyPart[] parts)
    {
        if (!parts.Select(p => p.Bone).SequenceEqual(ZombieSkeleton.BodyOrder))
        {
            throw new InvalidOperationException("The zombie body table is out of body order.");
        }

        return parts;
    }
}
