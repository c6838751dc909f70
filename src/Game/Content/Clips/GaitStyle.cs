namespace Sectorfall.Game.Content.Clips;

/// <summary>
/// How a body moves through one cycle: angles in degrees, distances in metres, speed in metres per second,
/// <see cref="Direction"/> the heading of travel relative to the body (0 forward, 90 right). Positive leans and
/// raises point forward. <see cref="Limp"/> (0 to 1) shortens and stiffens the right leg's stride.
/// </summary>
public sealed record GaitStyle
{
    public float CycleSeconds { get; init; } = 1f;

    public float Speed { get; init; }

    public float Direction { get; init; }

    public float ThighSwing { get; init; }

    public float KneeBend { get; init; }

    /// <summary>Knee bend kept through the stance (a crouched or tired gait).</summary>
    public float StanceKnee { get; init; } = 4f;

    public float ArmSwing { get; init; }

    /// <summary>Arms held forward from hanging (a zombie's reach, a runner's pump).</summary>
    public float ArmRaise { get; init; }

    /// <summary>Arms held out from the sides.</summary>
    public float ArmSpread { get; init; } = 6f;

    public float ElbowBend { get; init; } = 8f;

    public float TorsoLean { get; init; }

    public float TorsoTwist { get; init; }

    /// <summary>Sideways tilt of the head held through the cycle.</summary>
    public float HeadTilt { get; init; }

    /// <summary>Side-to-side roll of the head and chest over the cycle.</summary>
    public float Sway { get; init; }

    /// <summary>Up and down travel of the hips, twice per cycle.</summary>
    public float Bob { get; init; }

    /// <summary>Rise and fall of the chest, once per cycle.</summary>
    public float Breath { get; init; }

    public float Limp { get; init; }

    /// <summary>Swings the arms out of step with each other (a flailing run) instead of against the legs.</summary>
    public float ArmFlail { get; init; }
}
