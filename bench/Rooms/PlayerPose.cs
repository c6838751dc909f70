/*
 * Produces or consumes one fixed sequence of values, depending on the stream's direction. The two
 * branches of OnStreamState must keep the same types in the same order, or the reads no longer
 * line up with what was sent.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Rooms;

/// <summary>A player character's streamed state: fourteen values, as the character controller sends them.</summary>
internal sealed class PlayerPose : Component, IStreamedState
{
    private Vector3 position;
    private float phase;

    public void OnStreamState(StateStream stream)
    {
        if (!stream.IsWriting)
        {
            position = stream.ReceiveVector3();
            stream.ReceiveQuaternion();
            stream.ReceiveVector3();
            stream.ReceiveQuaternion();
            for (var i = 0; i < 5; i++)
            {
                stream.ReceiveFloat();
            }

            stream.ReceiveVector3();
            stream.ReceiveQuaternion();
            stream.ReceiveFloat();
            stream.ReceiveBool();
            stream.ReceiveBool();
            return;
        }

        // Advances per write, not by elapsed time, so successive writes carry different positions
        // on a unit circle: the first has phase 0.1 and lies near (0.10, 0, 0.995).
        phase += 0.1f;
        position = new Vector3(MathF.Sin(phase), 0, MathF.Cos(phase));
        stream.Send(position);
        stream.Send(Quaternion.Identity);
        stream.Send(position + Vector3.UnitY);
        stream.Send(Quaternion.Identity);
        // On the first write these are 0, 0.1, 0.2, 0.3 and 0.4; the first stays 0 whatever the
        // phase.
        for (var i = 0; i < 5; i++)
        {
            stream.Send(phase * i);
        }

        stream.Send(Vector3.UnitZ);
        stream.Send(Quaternion.Identity);
        stream.Send(phase);
        stream.Send(false);
        stream.Send(true);
    }
}
