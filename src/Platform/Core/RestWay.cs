using System.Numerics;

namespace Sectorfall.Platform.Core;

/// <summary>
/// The way from a transform's first posed ancestor up to the animated entity carrying it, as the rest pose has it:
/// each posed bone's anchor, anchor turn and scale, in order. Kept by one caller that asks for the same rest place
/// every frame (a voice on a character's head), so that its frame reads its own transforms and the carrier, not every
/// bone between them. Taken again whenever the carrier counts a change of layout below it (a bone anchored anew or
/// scaled, a transform joining or leaving). A way through a transform no animation poses (which the game may move at
/// any time) is not kept; it is tried again once the layout round that transform changes.
/// </summary>
internal sealed class RestWay
{
    private RestStep[] steps = new RestStep[8];
    private int count;
    private Transform? first;
    private Transform? watched;
    private int layoutChanges;
    private bool kept;

    /// <summary>Times the way was taken afresh (the first time included).</summary>
    public int Takes { get; private set; }

    /// <summary>
    /// The rest place in world space of a point given in the frame of <paramref name="posed"/>'s children, or null when
    /// the way up from <paramref name="posed"/> is not kept.
    /// </summary>
    public Vector3? Carry(Transform posed, Vector3 point)
    {
        if (posed != first || watched is null || watched.LayoutChangesBelow != layoutChanges)
        {
            Take(posed);
        }

        if (!kept)
        {
            return null;
        }

        for (var i = 0; i < count; i++)
        {
            ref readonly var step = ref steps[i];
            point = step.Position + Vector3.Transform(point * step.Scale, step.Rotation);
        }

        return watched!.TransformPoint(point);
    }

    private void Take(Transform posed)
    {
        Takes++;
        first = posed;
        count = 0;
        kept = false;
        Transform? carrier = null;
        for (var step = posed; ; step = step.Parent)
        {
            if (step == carrier)
            {
                kept = true;
                Watch(step);
                return;
            }

            if (step.RestStep is not { } rest)
            {
                // Posing it, or moving it elsewhere, counts as a change of layout in its parent.
                Watch(step.Parent ?? step);
                return;
            }

            if (count == steps.Length)
            {
                Array.Resize(ref steps, count * 2);
            }

            steps[count++] = rest;
            carrier = step.DeferredPose!.Carrier;
            if (step.Parent is null)
            {
                Watch(step);
                return;
            }
        }
    }

    private void Watch(Transform transform)
    {
        watched = transform;
        layoutChanges = transform.LayoutChangesBelow;
    }
}
