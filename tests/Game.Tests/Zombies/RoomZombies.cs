using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>The zombies of a level in a room, as each client holds them: the room master's and the other clients' copies.</summary>
internal static class RoomZombies
{
    public static List<ZombieManager> Of(GameWorld game) => game.World.Scenes.Active.FindComponents<ZombieManager>();

    /// <summary>The client's copy of a zombie, by its net view; none if the client has not got it.</summary>
    public static ZombieManager? CopyOf(GameWorld game, ZombieManager original) =>
        Of(game).SingleOrDefault(z => z.pView!.ViewId == original.pView!.ViewId);

    /// <summary>Steps until the master's spawner has released a zombie the guest has too; that zombie and the guest's copy.</summary>
    public static (ZombieManager Victim, ZombieManager Copy) OnBoth(ServerRig rig, GameWorld master, GameWorld guest)
    {
        rig.Until("a zombie on both clients", () => Of(master).Any(z => !z.isDead && CopyOf(guest, z) is not null), frames: 60 * 40);
        var victim = Of(master).First(z => !z.isDead && CopyOf(guest, z) is not null);
        return (victim, CopyOf(guest, victim)!);
    }
}
