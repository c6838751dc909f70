using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// Streamed state on the wire: the owner's views written at the send rate into messages that each fit one
/// datagram, and those messages read back into the other clients' copies. Its writers, readers and streams are made
/// once and reused, so a steady stream allocates nothing. Main thread only.
/// </summary>
internal sealed class StateStreamer
{
    /// <summary>Several views share a message up to this size, below one datagram.</summary>
    private const int MessageBytes = 1000;

    /// <summary>What a view's entry in a message takes besides its values: its id and their length.</summary>
    private const int EntryHeaderBytes = 6;

    private readonly WireWriter batch = new();
    private readonly WireWriter payload = new();
    private readonly WireWriter message = new();
    private readonly WireReader part = new([]);
    private readonly StateStream writing;
    private readonly StateStream reading;
    private float clock;

    public StateStreamer()
    {
        writing = new StateStream(payload);
        reading = new StateStream(part);
    }

    public void Reset() => clock = 0f;

    /// <summary>Advances by a frame's real time; when a send is due, writes every given view and hands out the messages.</summary>
    public void Tick(float deltaSeconds, float sendRate, List<NetView> mine, Log log, Action<ReadOnlySpan<byte>> send)
    {
        var interval = 1f / Math.Max(sendRate, 0.01f);
        clock += deltaSeconds;
        if (clock < interval)
        {
            return;
        }

        clock = Math.Min(clock - interval, interval);
        batch.Clear();
        var inBatch = 0;
        foreach (var view in mine)
        {
            if (view.Observed.Count == 0 || !view.IsActiveAndEnabled)
            {
                continue;
            }

            Write(view, log);
            if (inBatch > 0 && batch.Length + payload.Length + EntryHeaderBytes > MessageBytes)
            {
                send(Message(inBatch));
                batch.Clear();
                inBatch = 0;
            }

            batch.Int(view.ViewId).UShort(payload.Length).Raw(payload.Written);
            inBatch++;
        }

        if (inBatch > 0)
        {
            send(Message(inBatch));
        }
    }

    /// <summary>Reads a relayed message into the views <paramref name="copyOf"/> finds (null: skip that view).</summary>
    public void Read(WireReader reader, Func<int, NetView?> copyOf, Log log)
    {
        reader.Int();
        for (var count = reader.Count(RoomProtocol.MaxArrayLength, EntryHeaderBytes); count > 0; count--)
        {
            var viewId = reader.Int();
            var length = reader.UShort();
            var start = reader.Position;
            reader.Take(length);
            if (copyOf(viewId) is { } view)
            {
                part.Over(reader, start, length);
                Read(view, log);
            }
        }

        reader.End();
    }

    private ReadOnlySpan<byte> Message(int count) =>
        message.Restart(MessageKind.Stream).UShort(count).Raw(batch.Written).Written;

    /// <summary>Writes the view's observed components into the payload writer.</summary>
    private void Write(NetView view, Log log)
    {
        payload.Clear();
        foreach (var observed in view.Observed)
        {
            try
            {
                observed.OnStreamState(writing);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                log.Fault(exception, Where(view, observed));
            }
        }
    }

    private void Read(NetView view, Log log)
    {
        foreach (var observed in view.Observed)
        {
            try
            {
                observed.OnStreamState(reading);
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
