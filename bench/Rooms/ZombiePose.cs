/*
 * Sends a made-up pose that slides along X, and on the receiving side reads the same sequence back
 * and drops it; a value added to one branch needs its match at the same place in the other.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Rooms;

/// <summary>A zombie's streamed state: seven values, streamed by the room master.</summary>
internal sealed class ZombiePose : Component, IStreamedState
{
    private float phase;

    public void OnStreamState(StateStream stream)
    {
        if (!stream.IsWriting)
        {
            stream.ReceiveVector3();
            stream.ReceiveQuaternion();
            stream.ReceiveFloat();
            stream.ReceiveFloat();
            stream.ReceiveBool();
            stream.ReceiveBool();
            stream.ReceiveBool();
            return;
        }

        // Moves 0.05 per write, with no wrap: X is 0.05 at first and about 1 after twenty writes.
        phase += 0.05f;
        stream.Send(new Vector3(phase, 0, 0));
        stream.Send(Quaternion.Identity);
        stream.Send(1f);
        stream.Send(phase);
        stream.Send(true);
        stream.Send(false);
        stream.Send(false);
    }
}
