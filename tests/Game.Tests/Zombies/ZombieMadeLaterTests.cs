/*
 * Compares zombies through ZombieMakeUp.Of to show that what they share is not altered by use and
 * that room copies match the master's. The first test sets a zombie from a fresh level against one
 * made after others burned or died; the second sets each master's zombie against the guest's and
 * the late joiner's copies. Only the second uses the server rig.
 */
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Rendering;
using Sectorfall.Tests.Shared;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// Zombies of a kind share what they are built from (materials, meshes, animation set-ups): a zombie made after others
/// of every kind have burned, died and gone must start exactly as the first of a fresh level, and every client's copy
/// of a zombie, a late joiner's too, must be made up as the room master's.
/// </summary>
public sealed class ZombieMadeLaterTests : IDisposable
{
    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<string> Kinds => [.. ZombieOnGround.Kinds];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AZombieMadeAfterOthersBurnedDiedAndWentAway_StartsAsTheFirstOfAFreshLevel(string kind)
    {
        using var fresh = new ZombieOnGround();
        // Taken right after the zombie is made, before anything has burned or died in either
        // level.
        var first = ZombieMakeUp.Of(fresh.Make(kind));

        using var level = new ZombieOnGround();
        // One zombie of each kind, set apart at x = -4, -8 and so on, clear of the later one at 6.
        var others = ZombieOnGround.Kinds.Select((k, i) => level.Make(k, x: -4f * (i + 1))).ToList();
        var burning = others[ZombieOnGround.Kinds.ToList().IndexOf(kind)];
        var shirt = level.In(() => burning.upMat!.Color);
        level.In(() =>
        {
            burning.MSG_AttackedByFire();
            foreach (var other in others.Where(o => o != burning))
            {
                other.SetDead();
            }

            return 0;
        });
        level.Run(21f);
        // Proves that the fire really recoloured the material; otherwise the final comparison
        // would pass without testing anything.
        Assert.NotEqual(shirt, level.In(() => burning.upMat!.Color));
        Assert.All(others.Where(o => o != burning), o => Assert.True(o.Entity.IsDestroyed, $"{o.Entity.Name} has gone"));

        var later = level.Make(kind, x: 6f);
        Assert.Equal(first, ZombieMakeUp.Of(later));
    }

    [Fact]
    public void TheGuestsAndALateJoinersCopies_AreMadeUpAsTheMastersZombies()
    {
        var (master, guest) = rig.TwoPlayersInALevel("map_survive");
        StillFeet.In(master, guest);
        // All is true for an empty list, so the count of two comes first.
        rig.Until("zombies on both clients", () => RoomZombies.Of(master).Count >= 2 && RoomZombies.Of(master).All(z => RoomZombies.CopyOf(guest, z) is not null), frames: 60 * 40);

        var late = rig.Player("late");
        rig.EnterLevel(late, "map_survive", create: false);
        rig.Until("the late joiner has every zombie", () => RoomZombies.Of(master).All(z => RoomZombies.CopyOf(late, z) is not null), frames: 60 * 10);
        for (var frame = 0; frame < 10; frame++)
        {
            rig.Step();
        }

        var compared = 0;
        foreach (var original in RoomZombies.Of(master))
        {
            var made = In(master, () => ZombieMakeUp.Of(original, moment: false));
            foreach (var client in new[] { guest, late })
            {
                // A zombie that appeared during the extra frames may have no copy yet and is
                // skipped; the final count keeps the test from passing on skips alone.
                if (RoomZombies.CopyOf(client, original) is { } copy)
                {
                    Assert.Equal(made, In(client, () => ZombieMakeUp.Of(copy, moment: false)));
                    // Equal looks must still come from separate material objects, so recolouring
                    // one zombie leaves the other as it was.
                    Assert.NotSame(original.upMat, copy.upMat);
                    compared++;
                }
            }
        }

        // Two zombies on two other clients give the minimum of four.
        Assert.True(compared >= 4, $"{compared} copies compared");
    }

    private static T In<T>(GameWorld game, Func<T> read)
    {
        using (game.World.Enter())
        {
            return read();
        }
    }
}
