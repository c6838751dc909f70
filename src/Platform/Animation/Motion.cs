namespace Sectorfall.Platform.Animation;

/// <summary>
/// What a state plays: a clip or a blend of motions by float parameters. A motion belongs to the one set-up that
/// first prepares it (clips may be shared, motions may not). Children of a blend play in step: all at the same
/// normalised time.
/// </summary>
public abstract class Motion
{
    private AnimationSetup? owner;

    private protected Motion()
    {
    }

    internal void Prepare(AnimationSetup setup)
    {
        if (owner == setup)
        {
            return;
        }

        if (owner is not null)
        {
            throw new InvalidOperationException($"A motion of set-up '{owner.Name}' is reused by '{setup.Name}'; build a new one.");
        }

        owner = setup;
        PrepareFor(setup);
    }

    private protected abstract void PrepareFor(AnimationSetup setup);

    /// <summary>The set-up's indices of the clips this motion can sample, whatever its parameters.</summary>
    internal abstract IEnumerable<int> ClipIndices { get; }

    /// <summary>Seconds one cycle takes at the current parameters.</summary>
    internal abstract float Length(MotionContext context);

    internal abstract void Sample(MotionContext context, float normalizedTime, bool loop, Pose pose, float weight);

    /// <summary>Adds the root's movement between two normalised times, by weight.</summary>
    internal abstract void AddRootDelta(MotionContext context, float from, float to, bool loop, float weight, ref RootDelta sum);
}
