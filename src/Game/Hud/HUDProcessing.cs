using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Hud;

/// <summary>
/// The in-level display. For now it holds only the level's frag counters, which the deaths write and the display
/// will show; like every class-wide value they are kept per World.
/// </summary>
public sealed class HUDProcessing : Component
{
    private static readonly ClassValue<int> FragsZombies = new(0);

    /// <summary>Zombies killed in this level, as this client saw them die.</summary>
    public static int i_frags_zombies
    {
        get => FragsZombies.Value;
        set => FragsZombies.Value = value;
    }
}
