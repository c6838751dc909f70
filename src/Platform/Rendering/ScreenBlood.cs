using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// The red overlay at the screen's edges when the local player is hurt. <see cref="Current"/> (0 to 1) fades
/// towards <see cref="Minimum"/> at <see cref="FadePerSecond"/> in game time; the game only sets the two amounts.
/// </summary>
public sealed class ScreenBlood
{
    private readonly GameClock clock;
    private float amountAtSet;
    private double setAt;
    private float minimum;

    internal ScreenBlood(GameClock clock)
    {
        this.clock = clock;
    }

    /// <summary>Amount lost per game second while above the minimum.</summary>
    public float FadePerSecond { get; set; } = 0.5f;

    /// <summary>The amount shown now, 0 to 1; setting it clamps to that range and restarts the fade from there.</summary>
    public float Current
    {
        get
        {
            var faded = amountAtSet - (float)((clock.PreciseGameTime - setAt) * FadePerSecond);
            return MathF.Max(minimum, MathF.Min(amountAtSet, faded));
        }

        set
        {
            amountAtSet = GameMath.Clamp01(value);
            setAt = clock.PreciseGameTime;
        }
    }

    /// <summary>The floor the overlay fades to, 0 to 1 (a badly hurt player keeps some red).</summary>
    public float Minimum
    {
        get => minimum;
        set => minimum = GameMath.Clamp01(value);
    }
}
