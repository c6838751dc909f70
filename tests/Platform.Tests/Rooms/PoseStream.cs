using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>Streams a pose and a few flags the way a character does; readers keep what they read last.</summary>
public sealed class PoseStream : Component, IStreamedState
{
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public float Speed { get; set; }

    public bool Sprint { get; set; }

    public int Reads { get; private set; }

    public void OnStreamState(StateStream stream)
    {
        if (stream.IsWriting)
        {
            stream.Send(Position);
            stream.Send(Rotation);
            stream.Send(Speed);
            stream.Send(Sprint);
            return;
        }

        Position = stream.ReceiveVector3();
        Rotation = stream.ReceiveQuaternion();
        Speed = stream.ReceiveFloat();
        Sprint = stream.ReceiveBool();
        Reads++;
    }
}
