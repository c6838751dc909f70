namespace Sectorfall.Game.Player;

/// <summary>The fingers on the movement pad (<see cref="L"/>), the look pad (<see cref="R"/>) and the centre strip (<see cref="C"/>).</summary>
public sealed class TouchMovement
{
    public readonly Mtouch L = new();
    public readonly Mtouch R = new();
    public readonly Mtouch C = new();

    /// <summary>Set by a quick upward swipe on the movement pad; stays set.</summary>
    public bool L_swipe_up;

    /// <summary>Set by a quick downward swipe on the movement pad (the weapon switch); stays set.</summary>
    public bool L_swipe_down;

    public bool R_swipe_up;

    public bool R_swipe_down;

    public bool r_forbid;
}
