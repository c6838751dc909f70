using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>A controller's pose decided in the animation step, written onto its bones when one of them is first touched.</summary>
internal sealed class DecidedPose(AnimationController owner) : DeferredPose
{
    /// <summary>The step decided a new pose; the bones hold the one before until it is written.</summary>
    public void Decide() => IsDue = true;

    public override Transform Carrier => owner.Transform;

    public override void Write()
    {
        IsDue = false;
        owner.WritePose();
    }
}
