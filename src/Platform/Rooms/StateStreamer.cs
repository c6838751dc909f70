using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// Streamed state on the wire: the owner's views written at the send rate into messages that each fit one datagram,
/// and those messages read back into the other clients' copies. A view goes whole every <see cref="WholeEvery"/> sends
/// (staggered by view), whenever its values change kind or number, and to everyone when a player enters; in between it
/// goes as its changes since that whole state, even when there are none: every send lets a copy measure itself against
/// its owner's pose, as copies that steer themselves between sends need. Unreliable datagrams get lost: a
/// lost change is made good by the next send, a lost whole state by the one after it. Entries are numbered by their
/// difference from the view id before them. Its writers, readers and streams are made once and reused, so a steady
/// stream allocates nothing. Main thread only.
/// </summary>
internal sealed class StateStreamer
{
    /// <summary>Sends between two whole states of a view: once a second at the default rate.</summary>
    public const int WholeEvery = 15;

    /// <summary>Several views share a message up to this size, below one datagram.</summary>
    private const int MessageBytes = RoomProtocol.MaxStreamBytes;

    /// <summary>The message's header: the protocol version and its kind.</summary>
    private const int HeaderBytes = 2;

    /// <summary>What a view's entry in a message takes at most besides its values: its id and their length.</summary>
    private const int EntryHeaderBytes = 8;

    private readonly WireWriter batch = new();
    private readonly WireWriter entry = new();
    private readonly WireWriter message = new();
    private readonly WireReader part = new([]);
    private readonly StreamedValues written = new();
    private readonly StreamedValues decoded = new();
    private readonly StateStream writing;
    private readonly StateStream reading;
    private readonly byte[] mask = new byte[(StreamedValues.MaxSlots + 7) / 8];
    private float clock;
    private int sends;
    private bool wholeNext;

    public StateStreamer()
    {
        writing = new StateStream(written, writing: true);
        reading = new StateStream(decoded, writing: false);
    }

    public void Reset() => clock = 0f;

    /// <summary>The next send carries every view whole: someone joined and knows none of them.</summary>
    public void SendWholeNext() => wholeNext = true;

    /// <summary>
    /// Advances by a frame's real time; when a send is due, writes every given view (in ascending view ids, which keeps
    /// the ids' differences small) and hands out the messages.
    /// </summary>
    public void Tick(float deltaSeconds, float sendRate, List<NetView> mine, Log log, Action<ReadOnlySpan<byte>> send)
    {
        var interval = 1f / Math.Max(sendRate, 0.01f);
        clock += deltaSeconds;
        if (clock < interval)
        {
            return;
        }

        clock = Math.Min(clock - interval, interval);
        sends++;
        var whole = wholeNext;
        wholeNext = false;
        batch.Clear();
        var inBatch = 0;
        var lastId = 0;
        foreach (var view in mine)
        {
            if (view.Observed.Count == 0 || !view.IsActiveAndEnabled)
            {
                continue;
            }

            Write(view, log);
            Encode(view, whole);

            if (HeaderBytes + entry.Length + EntryHeaderBytes > MessageBytes)
            {
                log.Error($"Streamed state of view {view.ViewId} ({entry.Length} bytes) does not fit a datagram; not sent.");
                view.SentBase.Forget();
                continue;
            }

            if (inBatch > 0 && HeaderBytes + batch.Length + entry.Length + EntryHeaderBytes > MessageBytes)
            {
                send(Message());
                batch.Clear();
                inBatch = 0;
                lastId = 0;
            }

            batch.VarInt(view.ViewId - (long)lastId).VarUInt((ulong)entry.Length).Raw(entry.Written);
            lastId = view.ViewId;
            inBatch++;
        }

        if (inBatch > 0)
        {
            send(Message());
        }
    }

    /// <summary>Reads a relayed message into the views <paramref name="copyOf"/> finds (null: skip that view).</summary>
    public void Read(WireReader reader, Func<int, NetView?> copyOf, Log log)
    {
        var sender = reader.VarCount(RoomProtocol.MaxActor);
        long viewId = 0;
        while (!reader.AtEnd)
        {
            viewId += reader.VarInt();
            if (viewId is <= 0 or > int.MaxValue)
            {
                throw new WireFormatException($"View id {viewId} is out of range.");
            }

            var length = reader.VarCount(reader.Remaining);
            var start = reader.Position;
            reader.Take(length);
            if (copyOf((int)viewId) is { } view)
            {
                part.Over(reader, start, length);
                Read(view, sender, log);
            }
        }
    }

    private ReadOnlySpan<byte> Message() => message.Restart(MessageKind.Stream).Raw(batch.Written).Written;

    /// <summary>Writes the view's entry into <paramref name="entry"/>: whole or as its changes.</summary>
    private void Encode(NetView view, bool whole)
    {
        var known = view.SentBase;
        entry.Clear();
        if (whole || !known.IsKnown || !known.SameKinds(written) || --known.WholeDue <= 0)
        {
            var first = !known.IsKnown;
            var sequence = (byte)(sends & 0x7F);
            StateCodec.WriteWhole(entry, written, sequence);
            known.CopyFrom(written);
            known.IsKnown = true;
            known.Sequence = sequence;

            // Views made together would all go whole on the same send: their first whole states start them apart.
            known.WholeDue = first ? 1 + (view.ViewId % WholeEvery) : WholeEvery;
            return;
        }

        StateCodec.WriteChanges(entry, written, known, mask);
    }

    /// <summary>Writes the view's observed components into <see cref="written"/>.</summary>
    private void Write(NetView view, Log log)
    {
        writing.Restart();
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

    private void Read(NetView view, int sender, Log log)
    {
        try
        {
            if (!StateCodec.Read(part, decoded, view.ReceivedBase, sender))
            {
                return;
            }
        }
        catch (WireFormatException exception)
        {
            log.Warning($"Streamed state of view {view.ViewId} dropped: {exception.Message}");
            return;
        }

        reading.Restart();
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
