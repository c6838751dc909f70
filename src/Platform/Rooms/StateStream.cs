using System.Numerics;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// An ordered list of values: the owner sends, the other clients receive the same types in the same order.
/// Receiving another type than was sent, or past the end, throws <see cref="InvalidDataException"/>. Values go
/// through without boxing: a stream is reused for every view and every send.
/// </summary>
public sealed class StateStream
{
    private WireWriter? writer;
    private WireReader? reader;

    internal StateStream(WireWriter writer)
    {
        this.writer = writer;
    }

    internal StateStream(WireReader reader)
    {
        this.reader = reader;
    }

    public bool IsWriting => writer is not null;

    public bool IsReading => reader is not null;

    public void Send(int value) => Writer(WireValues.IntTag).Int(value);

    public void Send(float value) => Writer(WireValues.FloatTag).Float(value);

    public void Send(bool value) => Writer(WireValues.BoolTag).Bool(value);

    public void Send(string value) => Writer(WireValues.TextTag).Text(value);

    public void Send(Vector3 value) => Writer(WireValues.Vector3Tag).Vector3(value);

    public void Send(Quaternion value) => Writer(WireValues.QuaternionTag).Quaternion(value);

    public int ReceiveInt() => Take(WireValues.IntTag, static r => r.Int());

    public float ReceiveFloat() => Take(WireValues.FloatTag, static r => r.Float());

    public bool ReceiveBool() => Take(WireValues.BoolTag, static r => r.Bool());

    public string ReceiveString() => Take(WireValues.TextTag, static r => r.Text());

    public Vector3 ReceiveVector3() => Take(WireValues.Vector3Tag, static r => r.Vector3());

    public Quaternion ReceiveQuaternion() => Take(WireValues.QuaternionTag, static r => r.Quaternion());

    /// <summary>Writes into <paramref name="into"/> from now on (the streamer's one writing stream, reused).</summary>
    internal void WriteTo(WireWriter into)
    {
        writer = into;
        reader = null;
    }

    /// <summary>Reads from <paramref name="from"/> from now on (the streamer's one reading stream, reused).</summary>
    internal void ReadFrom(WireReader from)
    {
        reader = from;
        writer = null;
    }

    /// <summary>The writer, with the value's tag written.</summary>
    private WireWriter Writer(byte tag) =>
        (writer ?? throw new InvalidOperationException("This stream is being read.")).Byte(tag);

    private T Take<T>(byte tag, Func<WireReader, T> read)
    {
        if (reader is null)
        {
            throw new InvalidOperationException("This stream is being written.");
        }

        try
        {
            return reader.Byte() == tag ? read(reader) : throw new InvalidDataException($"The streamed value is not a {typeof(T).Name}.");
        }
        catch (WireFormatException exception)
        {
            throw new InvalidDataException(exception.Message, exception);
        }
    }
}
