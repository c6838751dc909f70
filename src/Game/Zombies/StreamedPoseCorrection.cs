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

    /// <summary>
    /// Measures the copy against the pose the master streamed; a copy too far off is put there now. False, and nothing
    /// changes, for a pose that is not a number or a rotation of no length.
    /// </summary>
    public bool Measure(Transform copy, Vector3 streamedPosition, Quaternion streamedRotation)
    {
        if (!IsUsable(streamedPosition, streamedRotation))
        {
            return false;
        }

        streamedRotation = Quaternion.Normalize(streamedRotation);
        offset = streamedPosition - copy.Position;
        turn = Quaternion.Normalize(streamedRotation * Quaternion.Inverse(copy.Rotation));
        if (offset.Length() > SnapDistance)
        {
            copy.SetPositionAndRotation(streamedPosition, streamedRotation);
            offset = Vector3.Zero;
            turn = Quaternion.Identity;
        }

        return true;
    }

    /// <summary>
    /// Takes out this frame's share of the offset measured last (all of it once it is under a millimetre and a tenth
    /// of a degree); <paramref name="seconds"/> is the frame's time. A copy on its pose is left alone.
    /// </summary>
    public void Apply(Transform copy, float seconds)
    {
        if (offset == Vector3.Zero && turn == Quaternion.Identity)
        {
            return;
        }

        var unseen = offset.LengthSquared() < 1e-6f && MathF.Abs(turn.W) > 0.9999996f;
        var share = unseen ? 1f : 1f - MathF.Exp(-seconds / SettleSeconds);
        var step = offset * share;
        var partTurn = Quaternion.Slerp(Quaternion.Identity, turn, share);
        (offset, turn) = unseen ? (Vector3.Zero, Quaternion.Identity) : (offset - step, Quaternion.Normalize(turn * Quaternion.Inverse(partTurn)));
        copy.SetPositionAndRotation(copy.Position + step, Quaternion.Normalize(partTurn * copy.Rotation));
    }

    private static bool IsUsable(Vector3 position, Quaternion rotation) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)
        && float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W)
        && rotation.LengthSquared() > 1e-6f;
}
