using System.Globalization;
using System.Numerics;
using Sectorfall.Game.Tests.Zombies;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Game.Tests.Determinism;

/// <summary>
/// Zombies shot dead and to pieces fall the same way in every run of the same seed. Ragdolls and torn-off limbs
/// tumble into one another, so a contact solved in an order that is not the game's own shows up as poses that differ.
/// The physics' pair table files its pairs by a hash seeded once per process, so two plain runs in one process agree
/// even when the order is wrong; the second run holds a box far off that nothing touches, which files the same pairs
/// elsewhere in the table.
/// </summary>
public sealed class ZombieKillRepeatTests
{
    [Fact]
    public void ZombiesKilledAndTornApartByHits_LandInTheSamePoses_WhereverThePhysicsFilesTheirContacts()
    {
        Assert.Equal(KillAndHashPoses(farBox: false), KillAndHashPoses(farBox: true));
    }

    /// <summary>
    /// Three zombies side by side, shot in the torso, through the legs and in the arm and head; after three seconds of
    /// falling, the hash of every body's exact pose in the scene.
    /// </summary>
    private static int KillAndHashPoses(bool farBox)
    {
        using var rig = new ZombieOnGround(seed: 7);
        if (farBox)
        {
            using (rig.World.Enter())
            {
                var box = rig.World.Scenes.Active.CreateEntity("Far box");
                box.Transform.Position = new Vector3(500f, 0.5f, 500f);
                box.AddComponent(new BoxCollider());
            }
        }

        var zombies = ZombieOnGround.Kinds.Take(3).Select((kind, i) => rig.Make(kind, x: i * 0.6f)).ToList();
        rig.Run(0.5f);

        ZombieShots.Hit(zombies[0], BodyIndex.UpperTorso, ZombieWeaponHits.Kill);
        ZombieShots.Hit(zombies[1], BodyIndex.LeftThigh, ZombieWeaponHits.Kill);
        ZombieShots.Hit(zombies[1], BodyIndex.RightLowerLeg, ZombieWeaponHits.Kill);
        ZombieShots.Hit(zombies[1], BodyIndex.Hips, ZombieWeaponHits.Kill);
        ZombieShots.Hit(zombies[2], BodyIndex.LeftUpperArm, ZombieWeaponHits.Kill);
        ZombieShots.Hit(zombies[2], BodyIndex.Head, ZombieWeaponHits.Kill);
        rig.Run(3f);

        Assert.All(zombies, z => Assert.True(z.isDead, $"{z.Entity.Name} is still alive"));
        var poses = rig.In(() => string.Join(';', rig.World.Scenes.Active.FindComponents<Body>()
            .Select(b => $"{b.Entity.Path} {Exact(b.Position)} {Exact(b.Rotation)}")));
        return TextHash.Hash32(poses);
    }

    private static string Exact(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X} {v.Y} {v.Z}");

    private static string Exact(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"{q.X} {q.Y} {q.Z} {q.W}");
}
