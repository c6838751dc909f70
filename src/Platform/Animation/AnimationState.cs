namespace Sectorfall.Platform.Animation;

/// <summary>A named state of a layer: what it plays, how fast, whether it loops, and its attached behaviours.</summary>
public sealed class AnimationState
{
    /// <param name="motion">What it plays; null for an empty state, in which the layer adds nothing to the pose.</param>
    public AnimationState(string name, Motion? motion)
    {
        Name = name;
        NameId = AnimationNames.Id(name);
        Motion = motion;
    }

    public string Name { get; }

    public int NameId { get; }

    public Motion? Motion { get; }

    /// <summary>Playback rate multiplier of this state.</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter that further multiplies the rate; null for none.</summary>
    public string? SpeedParameter { get; init; }

    public bool Loop { get; init; } = true;

    /// <summary>Behaviours shared by every controller that uses this set-up; they receive the controller they run for.</summary>
    public List<IStateCallback> Callbacks { get; init; } = [];

    /// <summary>A state in which the layer plays nothing (an upper-body layer between actions).</summary>
    public static AnimationState Empty(string name) => new(name, null);

    internal int SpeedParameterIndex { get; set; } = -1;
}
