/*
 * Keeps the last position of each finger between calls and compares it with the fingers passed in.
 * Update must run once per frame, since movement and phases are relative to the previous call. It
 * rebuilds the same Touches list each time, so a reader must copy what it wants to keep.
 */
using System.Numerics;

namespace Sectorfall.Platform.Input;

/// <summary>Turns the fingers seen in each frame into touches with phases, by comparing with the previous frame.</summary>
internal sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> down = [];
    private readonly List<int> gone = [];

    public List<Touch> Touches { get; } = [];

    /// <summary>Builds this frame's touches from the fingers now down; <paramref name="cancel"/> cancels every tracked finger.</summary>
    public void Update(List<RawTouch> fingers, bool cancel)
    {
        Touches.Clear();
        // The fingers passed in are ignored here; one still down at the next uncancelled update
        // starts again as Began.
        if (cancel)
        {
            foreach (var (id, position) in down)
            {
                Touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Cancelled));
            }

            down.Clear();
            return;
        }

        foreach (var finger in fingers)
        {
            if (down.TryGetValue(finger.FingerId, out var previous))
            {
                // From (10, 10) to (13, 10) gives (3, 0) and Moved; only an exactly equal position
                // is Stationary.
                var delta = finger.Position - previous;
                var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                Touches.Add(new Touch(finger.FingerId, finger.Position, delta, phase));
            }
            else
            {
                Touches.Add(new Touch(finger.FingerId, finger.Position, Vector2.Zero, TouchPhase.Began));
            }
        }

        gone.Clear();
        foreach (var (id, position) in down)
        {
            if (!Contains(fingers, id))
            {
                gone.Add(id);
                // A lifted finger has no new position, so its last stored one is reported.
                Touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
            }
        }

        foreach (var id in gone)
        {
            down.Remove(id);
        }

        // Stored only after the comparisons above, which need the previous positions.
        foreach (var finger in fingers)
        {
            down[finger.FingerId] = finger.Position;
        }
    }

    private static bool Contains(List<RawTouch> fingers, int id)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].FingerId == id)
            {
                return true;
            }
        }

        return false;
    }
}
