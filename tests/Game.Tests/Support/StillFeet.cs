using Sectorfall.Game.Zombies;

namespace Sectorfall.Game.Tests.Support;

/// <summary>
/// Player characters that do not kick. A player struck by a zombie kicks back, and a kick tears the limb it lands on,
/// on the client where it lands only; tests of what zombies do by themselves (spawning, replication) keep the feet
/// of every character on the given clients still.
/// </summary>
public static class StillFeet
{
    public static void In(params GameWorld[] games)
    {
        foreach (var game in games)
        {
            using (game.World.Enter())
            {
                foreach (var kick in game.World.Scenes.Active.FindComponents<ZKickHandler>(includeInactive: true))
                {
                    kick.Enabled = false;
                }
            }
        }
    }
}
