using Sectorfall.Game.Content.Skeletons;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// The zombie's sixteen physics bodies in the zombie body order, about 70 kg in all for the plain kind. Each joint
/// ties a bone to its parent's body; the hips have none. Elbows bend more than they twist, necks and spines little.
/// </summary>
public static class ZombieBodyTable
{
    public static IReadOnlyList<BodyPart> Parts { get; } = Order(
    [
        new(ZombieSkeleton.Head, 5f, 35f, -30f, 30f),
        new("LeftForearm", 1.3f, 15f, -10f, 10f),
        new("LeftUpperArm", 2.2f, 80f, -45f, 45f),
        new("RightForearm", 1.3f, 15f, -10f, 10f),
        new("RightUpperArm", 2.2f, 80f, -45f, 45f),
        new("LeftLowerLeg", 4f, 70f, -5f, 5f),
        new("LeftThigh", 8f, 60f, -20f, 20f),
        new("RightLowerLeg", 4f, 70f, -5f, 5f),
        new("RightThigh", 8f, 60f, -20f, 20f),
        new(ZombieSkeleton.UpperTorso, 14f, 20f, -15f, 15f),
        new(ZombieSkeleton.Belly, 9f, 20f, -15f, 15f),
        new(ZombieSkeleton.Hips, 11f, 0f, 0f, 0f),
        new("LeftHand", 0.5f, 40f, -20f, 20f),
        new("LeftElbow", 0.6f, 75f, -10f, 10f),
        new("RightHand", 0.5f, 40f, -20f, 20f),
        new("RightElbow", 0.6f, 75f, -10f, 10f),
    ]);

    private static BodyPart[] Order(BodyPart[] parts)
    {
        if (!parts.Select(p => p.Bone).SequenceEqual(ZombieSkeleton.BodyOrder))
        {
            throw new InvalidOperationException("The zombie body table is out of body order.");
        }

        return parts;
    }
}
