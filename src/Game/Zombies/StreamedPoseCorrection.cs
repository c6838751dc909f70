using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// Keeps a copy of a zombie where the room master has it while the copy's own navigation moves it between updates.
/// Each streamed pose measures how far the copy is off; that offset is then taken out smoothly, frame by frame,
/// with <see cref="SettleSeconds"/> as its time constant. A copy further off than <see cref="SnapDistance"/> (a late
/// joiner's fresh copy, or one that went round an obstacle the other way) is put on the streamed pose at once: sliding
/// it that far would drag it through walls. Since the master samples its pose when it sends, a copy trails the
/// master's zombie only by the time the update travelled.
/// </summary>
public sealed class StreamedPoseCorrection
{
    /// <summary>Metres off beyond which the copy jumps onto the streamed pose: almost a second of sprinting.</summary>
    public const float SnapDistance = 2f;

    /// <summary>
    /// Seconds in which the offset shrinks to about a third (an exponential decay): a quarter of it goes between two
    /// updates at the room service's 15 a second, so a correction is a drift rather than a visible jerk.
    /// </summary>
    public const float SettleSeconds = 0.25f;

    private Vector3 offset;
    private Quaternion turn = Quaternion.Identity;

    /// <summary>Measures the copy against the pose the master streamed; a copy too far off is put there now.</summary>
    public void Measure(Transform copy, Vector3 streamedPosition, Quaternion streamedRotation)
    {
        offset = streamedPosition - copy.Position;
        turn = Quaternion.Normalize(streamedRotation * Quaternion.Inverse(copy.Rotation));
        if (offset.Length() > SnapDistance)
        {
            copy.SetPositionAndRotation(streamedPosition, streamedRotation);
            offset = Vector3.Zero;
            turn = Quaternion.Identity;
        }
    }

    /// <summary>Takes out this frame's share of the offset measured last; <paramref name="seconds"/> is the frame's time.</summary>
    public void Apply(Transform copy, float seconds)
    {
        var share = 1f - MathF.Exp(-seconds / SettleSeconds);
        var step = offset * share;
        var partTurn = Quaternion.Slerp(Quaternion.Identity, turn, share);
        offset -= step;
        turn = Quaternion.Normalize(turn * Quaternion.Inverse(partTurn));
        copy.SetPositionAndRotation(copy.Position + step, Quaternion.Normalize(partTurn * copy.Rotation));
    }
}
