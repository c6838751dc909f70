using System.Numerics;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Tests.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// Each blood effect's particles fit its store: from its start until it is spent it never fills the store, so no
/// particle it would throw is held back, at a steady frame rate or in long frames. Through the real frame loop in a level.
/// </summary>
public sealed class ZombieBloodStoreTests
{
    public static TheoryData<BloodKind, int> Kinds()
    {
        var kinds = new TheoryData<BloodKind, int>();
        foreach (var kind in Enum.GetValues<BloodKind>().Where(k => (int)k < ZombieBlood.Templates.Count && ZombieBlood.Templates[(int)k] is not null))
        {
            kinds.Add(kind, 1);
            kinds.Add(kind, 6);
        }

        return kinds;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ABloodEffect_NeverFillsItsStore_FromItsStartUntilItIsSpent(BloodKind kind, int framesAtOnce)
    {
        using var range = new GunRange();
        var shown = range.World.Scenes.Active.Instantiate(ZombieBlood.Templates[(int)kind]!, range.Holder.Position + Vector3.UnitY, Quaternion.Identity);
        var particles = shown.GetComponent<ParticleSystem>()!;
        var most = 0;
        range.Player.Frames(1);
        for (var step = 0; step < 600 && particles.IsPlaying; step++)
        {
            most = Math.Max(most, particles.ParticleCount);
            range.World.Step(framesAtOnce / 60f);
        }

        Assert.False(particles.IsPlaying);
        Assert.True(most > 0);
        Assert.InRange(most, 1, particles.MaxParticles - 1);
    }
}
