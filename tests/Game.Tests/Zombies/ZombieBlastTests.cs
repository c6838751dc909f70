/*
 * Sets off grenade, airstrike and redeemer blasts near zombies on one client and checks death, the
 * torn belly, the throw and the frag count. Most tests call the explosion methods through Go; one
 * raises the static redeemer flag and lets the zombies notice it, and one sends the grenade as an
 * entity message. Throws are judged by body velocity and by bodyAccels, which counts pushes per
 * body. The rig only moves on when Run is called, so values read straight after a blast show its
 * immediate effect.
 */
using System.Numerics;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>Blasts on one client: a zombie is caught by its first blast only; a grenade tears it open, a redeemer or airstrike throws it.</summary>
public sealed class ZombieBlastTests : IDisposable
{
    private readonly ZombieOnGround rig = new();

    public enum Blast
    {
        Grenade,
        Airstrike,
        Redeemer,
    }

    public static TheoryData<string> Kinds => [.. ZombieOnGround.Kinds];

    public void Dispose() => rig.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AGrenade_TearsTheBellyOpen_AndKills_PushingTheBodyAwayFromTheBlast(string kind)
    {
        var zombie = rig.Make(kind);
        var belly = zombie.bodies[BodyIndex.Belly];
        // Half a metre below the belly and 2 m to its +Z side, so a push away from the blast must
        // show as negative Z velocity.
        var blast = belly.Position + new Vector3(0f, -0.5f, 2f);

        Go(zombie, Blast.Grenade, blast);

        Assert.True(zombie.isDead);
        Assert.Equal(ZombieWeaponHits.Grenade, zombie.lastWeaponType);
        Assert.Equal(0f, zombie.health_Body);
        Assert.True(zombie.bodySkins[12].ActiveInHierarchy && zombie.bodySkins[12].GetComponent<MeshRenderer>()!.Visible, "the belly is torn open");
        rig.Run(0.1f);
        Assert.True(belly.Velocity.Z < -1f, $"pushed away from the blast: {belly.Velocity}");
    }

    [Theory]
    [InlineData(Blast.Grenade, Blast.Grenade)]
    [InlineData(Blast.Grenade, Blast.Airstrike)]
    [InlineData(Blast.Grenade, Blast.Redeemer)]
    [InlineData(Blast.Redeemer, Blast.Grenade)]
    [InlineData(Blast.Airstrike, Blast.Redeemer)]
    public void AZombie_ReactsToItsFirstBlastOnly(Blast first, Blast later)
    {
        var zombie = rig.Make();
        var blast = zombie.bodies[BodyIndex.Belly].Position + new Vector3(0f, 0f, 2f);
        Go(zombie, first, blast);
        rig.Run(0.5f);
        // Taken half a second after the first blast: a redeemer's throw from 2 m arrives after 2 ×
        // 0.02 = 0.04 s, so it is already in these numbers and cannot be mistaken for a reaction
        // to the second blast.
        var (health, belly, pushes, frags) = (zombie.health, zombie.health_Body, Pushes(zombie), rig.In(() => HUDProcessing.i_frags_zombies));

        Go(zombie, later, blast);
        rig.Run(0.5f);

        Assert.True(zombie.grenadeOnce);
        Assert.Equal(health, zombie.health);
        Assert.Equal(belly, zombie.health_Body);
        Assert.Equal(pushes, Pushes(zombie));
        Assert.Equal(frags, rig.In(() => HUDProcessing.i_frags_zombies));
    }

    // The throw comes later and more gently with distance: full strength within 30 m, a tenth at the weakest, and
    // 0.02 s per metre on its way.
    [Theory]
    [InlineData(300f, 6f)]
    [InlineData(20f, 0.4f)]
    public void ARedeemerBlast_KillsWhereverTheZombieStands_AndThrowsItLaterTheFartherItWas(float distance, float delay)
    {
        var zombie = rig.Make();
        var hips = zombie.bodies[BodyIndex.Hips];
        var blast = zombie.bodies[BodyIndex.Belly].Position + new Vector3(distance, 0f, 0f);

        Go(zombie, Blast.Redeemer, blast);
        Assert.True(zombie.isDead);
        Assert.Equal(0, rig.In(() => zombie.lastWeaponType));
        // For 300 m the push is due at 300 × 0.02 = 6 s, so it must be missing at 5.9 s and
        // counted at 6.05 s; for 20 m the two checks fall at 0.3 s and 0.45 s.
        rig.Run(delay - 0.1f);
        Assert.Equal(0f, zombie.bodyAccels[hips]);
        // The dead body is already moving as it falls, so only the difference from this velocity
        // shows the throw.
        var before = hips.Velocity;
        rig.Run(0.15f);

        Assert.Equal(1f, zombie.bodyAccels[hips]);
        var gained = hips.Velocity - before;
        // At 300 m this gives 30 / 300 = 0.1; at 20 m, 1.5 is cut to 1.
        var strength = Math.Clamp(30f / distance, 0.1f, 1f);
        Assert.True(gained.X < -0.5f * strength && gained.Y > 0.5f * strength, $"thrown up and away from the blast: {gained}");
        Assert.InRange(-gained.X, 0.5f * strength, 30f * strength);
    }

    [Fact]
    public void WhileTheRedeemerGoesOff_EveryLivingZombieTakesItsBlast_AndNoneAfter()
    {
        var zombies = new[] { rig.Make(), rig.Make(x: 4f) };
        rig.In(() =>
        {
            ZombieManager.redeemerPos = new Vector3(2f, 1f, 40f);
            ZombieManager.redeemed = true;
            return 0;
        });
        rig.Run(2f / 60);
        // Lowered before the late zombie is made, so that zombie never lives through a frame with
        // the flag up.
        rig.In(() => ZombieManager.redeemed = false);
        var late = rig.Make(x: -4f);
        // At 0.02 s per metre, 1.5 s is time enough for a throw from up to 75 m away.
        rig.Run(1.5f);

        Assert.All(zombies, z => Assert.True(z.isDead && z.grenadeOnce));
        Assert.All(zombies, z => Assert.Equal(1f, z.bodyAccels[z.bodies[BodyIndex.Hips]]));
        Assert.Equal(2, rig.In(() => HUDProcessing.i_frags_zombies));
        Assert.False(late.isDead || late.grenadeOnce, "a zombie made after the blast");
    }

    [Fact]
    public void AGrenadeMessage_ReachesTheZombieAtTheRootOfWhatItCaught()
    {
        var zombie = rig.Make();
        rig.In(() =>
        {
            // The message finds its handler by name on the zombie's root entity; nameof keeps the
            // two together when the method is renamed.
            zombie.Entity.SendMessage(nameof(ZombieManager.GrenadeExplosion), zombie.bodies[BodyIndex.Belly].Position + Vector3.UnitZ);
            return 0;
        });

        Assert.True(zombie.isDead);
        Assert.True(zombie.grenadeOnce);
    }

    private void Go(ZombieManager zombie, Blast blast, Vector3 at) => rig.In(() =>
    {
        switch (blast)
        {
            case Blast.Grenade:
                zombie.GrenadeExplosion(at);
                break;
            case Blast.Airstrike:
                zombie.AirstrikeExplosion(at);
                break;
            default:
                zombie.RedeemerExplosion(at);
                break;
        }

        return 0;
    });

    /// <summary>
    /// Counts pushes, not their strength: a throw at a tenth of full strength still adds 1. A
    /// repeated push therefore shows even when it hardly moves the body.
    /// </summary>
    private static float Pushes(ZombieManager zombie) => zombie.bodyAccels.Values.Sum();
}
