using System.Net;
using LiteNetLib.Layers;

namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// A packet layer that changes nothing on the wire (so clients need no such layer) and tells the transport's log, on
/// the polling thread, which address each datagram the server reads comes from: the transport's lines about a datagram
/// it cannot read are then charged to that address's budget of log lines.
/// </summary>
internal sealed class DatagramOrigin(RoomServer server) : PacketLayerBase(0)
{
    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) =>
        TransportLog.Reading(server, endPoint.Address);

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
