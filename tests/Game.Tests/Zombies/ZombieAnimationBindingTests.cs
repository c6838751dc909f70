using System.Numerics;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// Zombies of one template share what their animation binds to; the tenth zombie of a kind must move exactly as the
/// first one of a fresh level does.
/// </summary>
public class ZombieAnimationBindingTests
{
    public static TheoryData<string, int> KindsAndVariants =>
        new() { { "ZMan_mult_mob", 0 }, { "ZFat_mult_mob", 1 }, { "ZSoldier_mult_mob", 2 }, { "ZWoman_mult_mob", 3 } };

    [Theory]
    [MemberData(nameof(KindsAndVariants))]
    public void AZombieMadeAfterOthersOfItsKind_PlaysTheSamePosesAsTheFirstOfAFreshLevel(string template, int variant)
    {
        using var alone = new ZombieOnGround();
        var first = alone.Make(template);

        using var crowded = new ZombieOnGround();
        var others = ZombieOnGround.Kinds.Append(template).ToArray();
        for (var i = 0; i < others.Length; i++)
        {
            crowded.Make(others[i], x: -4f * (i + 1));
        }

        var later = crowded.Make(template);
        var expected = Walk(alone, first, variant);
        var played = Walk(crowded, later, variant);

        Assert.False(expected[0].SequenceEqual(expected[^1]), "the walk moves the bones");
        for (var frame = 0; frame < expected.Count; frame++)
        {
            Assert.True(expected[frame].SequenceEqual(played[frame]), $"frame {frame}: the later zombie's bones differ from the first one's");
        }
    }

    /// <summary>Puts the zombie in the variant, walking, with only its animation running; its bones' local poses frame by frame.</summary>
    private static List<(Quaternion, Vector3)[]> Walk(ZombieOnGround level, ZombieManager zombie, int variant)
    {
        var animator = zombie.animator!;
        level.In(() =>
        {
            // The hunt and the body's own reactions would steer it by the level's random draws, which differ.
            foreach (var behaviour in zombie.Entity.GetComponentsInChildren<Component>().Where(c => c is ZombieManager or ZombieBehaviourAction or RagdollControl_Lite or NavAgent))
            {
                behaviour.Enabled = false;
            }

            zombie.RPC_SetAnimVariant(variant % zombie.animVariants.Length);
            animator.Speed = 1f;
            animator.SetFloat(ZombieParameters.Speed, 1f);
            return 0;
        });

        var poses = new List<(Quaternion, Vector3)[]>();
        for (var frame = 0; frame < 40; frame++)
        {
            level.Run(1f / 60f);
            poses.Add(level.In(() => animator.Entity.SelfAndDescendants().Skip(1).Select(e => (e.Transform.LocalRotation, e.Transform.LocalPosition)).ToArray()));
        }

        return poses;
    }
}
