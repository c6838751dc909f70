using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// Streamed state on the wire: the owner's views written at the send rate into messages that each fit one
/// datagram, and those messages read back into the other clients' copies. Main thread only.
/// </summary>
internal sealed class StateStreamer
{
    /// <summary>Several views share a message up to this size, below one datagram.</summary>
    private const int MessageBytes = 1000;

    private float clock;

    public void Reset() => clock = 0f;

    /// <summary>Advances by a frame's real time; when a send is due, writes every given view and hands out the messages.</summary>
    public void Tick(float deltaSeconds, float sendRate, IEnumerable<NetView> mine, Log log, Action<byte[]> send)
    {
        var interval = 1f / Math.Max(sendRate, 0.01f);
        clock += deltaSeconds;
        if (clock < interval)
        {
            return;
        }

        clock = Math.Min(clock - interval, interval);
        var batch = new WireWriter();
        var inBatch = 0;
        foreach (var view in mine)
        {
            if (view.Observed.Count == 0 || !view.IsActiveAndEnabled)
            {
                continue;
            }

            var payload = Write(view, log);
            if (inBatch > 0 && batch.Length + payload.Length + 6 > MessageBytes)
            {
                send(Message(batch, inBatch));
                batch = new WireWriter();
                inBatch = 0;
            }

            batch.Int(view.ViewId).UShort(payload.Length).Raw(payload);
            inBatch++;
        }

        if (inBatch > 0)
        {
            send(Message(batch, inBatch));
        }
    }

    /// <summary>Reads a relayed message into the views <paramref name="copyOf"/> finds (null: skip that view).</summary>
    public static void Read(WireReader reader, Func<int, NetView?> copyOf, Log log)
    {
        reader.Int();
        for (var count = reader.Count(RoomProtocol.MaxArrayLength, 6); count > 0; count--)
        {
            var viewId = reader.Int();
            var length = reader.UShort();
            var start = reader.Position;
            reader.Take(length);
            if (copyOf(viewId) is { } view)
            {
                Read(view, new WireReader(reader.Span(start, length).ToArray()), log);
            }
        }

        reader.End();
    }

    private static byte[] Message(WireWriter batch, int count) =>
        WireWriter.Message(MessageKind.Stream).UShort(count).Raw(batch.Written).ToArray();

    private static byte[] Write(NetView view, Log log)
    {
        var writer = new WireWriter();
        var stream = new StateStream(writer);
        foreach (var observed in view.Observed)
        {
            try
            {
                observed.OnStreamState(stream);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                log.Fault(exception, Where(view, observed));
            }
        }

        return writer.ToArray();
    }

    private static void Read(NetView view, WireReader payload, Log log)
    {
        var stream = new StateStream(payload);
        foreach (var observed in view.Observed)
        {
            try
            {
                observed.OnStreamState(stream);
            }
            catch (InvalidDataException exception)
            {
                log.Warning($"Streamed state of view {view.ViewId} dropped: {exception.Message}");
                return;
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                log.Fault(exception, Where(view, observed));
                return;
            }
        }
    }

    private static string Where(NetView view, IStreamedState observed) =>
        $"{view.Entity.Path} {observed.GetType().Name}.{nameof(IStreamedState.OnStreamState)}";
}
