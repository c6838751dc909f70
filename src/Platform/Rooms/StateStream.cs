using System.Numerics;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// An ordered list of values: the owner sends, the other clients receive the same types in the same order.
/// Receiving another type than was sent, or past the end, throws <see cref="InvalidDataException"/>.
/// </summary>
public sealed class StateStream
{
    private readonly WireWriter? writer;
    private readonly WireReader? reader;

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

    public void Send(int value) => Put(value);

    public void Send(float value) => Put(value);

    public void Send(bool value) => Put(value);

    public void Send(string value) => Put(value);

    public void Send(Vector3 value) => Put(value);

    public void Send(Quaternion value) => Put(value);

    public int ReceiveInt() => Take<int>();

    public float ReceiveFloat() => Take<float>();

    public bool ReceiveBool() => Take<bool>();

    public string ReceiveString() => Take<string>();

    public Vector3 ReceiveVector3() => Take<Vector3>();

    public Quaternion ReceiveQuaternion() => Take<Quaternion>();

    private void Put(object value)
    {
        if (writer is null)
        {
            throw new InvalidOperationException("This stream is being read.");
        }

        writer.Value(value);
    }

    private T Take<T>()
    {
        if (reader is null)
        {
            throw new InvalidOperationException("This stream is being written.");
        }

        try
        {
            return reader.Value() is T value ? value : throw new InvalidDataException($"The streamed value is not a {typeof(T).Name}.");
        }
        catch (WireFormatException exception)
        {
            throw new InvalidDataException(exception.Message, exception);
        }
    }
}
