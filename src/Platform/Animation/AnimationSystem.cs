using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// Advances every enabled <see cref="AnimationController"/> in the frame's animation step, in the order they were
/// enabled. Provided to the World by the first controller that is enabled, if nobody provided one before.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<AnimationController?> controllers = [];
    private bool walking;
    private bool hasGaps;

    /// <summary>Controllers advanced each frame.</summary>
    public int Count => controllers.Count - (hasGaps ? controllers.FindAll(static c => c is null).Count : 0);

    /// <summary>Poses written onto bones so far: each step decides one per controller, written only when something touches its bones.</summary>
    public long PosesWritten { get; private set; }

    internal void CountPoseWritten() => PosesWritten++;

    internal void Add(AnimationController controller) => controllers.Add(controller);

    internal void Remove(AnimationController controller)
    {
        var index = controllers.IndexOf(controller);
        if (index < 0)
        {
            return;
        }

        if (walking)
        {
            controllers[index] = null;
            hasGaps = true;
        }
        else
        {
            controllers.RemoveAt(index);
        }
    }

    public override SystemOrder Order => SystemOrder.Animation;

    protected internal override void OnAnimate(float deltaSeconds)
    {
        walking = true;
        var count = controllers.Count;
        for (var i = 0; i < count; i++)
        {
            if (controllers[i] is not { } controller)
            {
                continue;
            }

            try
            {
                controller.Advance(deltaSeconds);
            }
            catch (Exception exception)
            {
                World.Log.Fault(exception, $"{controller.Entity.Path} {nameof(AnimationController)}.{nameof(AnimationController.Advance)}");
            }
        }

        walking = false;
        if (hasGaps)
        {
            controllers.RemoveAll(static c => c is null);
            hasGaps = false;
        }
    }
}
