using System.Numerics;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// An ordered list of values: the owner sends, the other clients receive the same types in the same order.
/// Receiving another type than was sent, or past the end, throws <see cref="InvalidDataException"/>. Floats and
/// 3-vectors arrive rounded to thousandths (millimetres, thousandths of a degree), rotations to within about 0.005
/// degrees. A stream is reused for every view and every send: values go through without boxing.
/// </summary>
public sealed class StateStream
{
    private readonly StreamedValues values;
    private int next;

    internal StateStream(StreamedValues values, bool writing)
    {
        this.values = values;
        IsWriting = writing;
    }

    public bool IsWriting { get; }

    public bool IsReading => !IsWriting;

    public void Send(int value) => Writable().Add(SlotKind.Int, value);

    public void Send(float value) => Writable().Add(SlotKind.Float, StreamedQuanta.Fixed(value));

    public void Send(bool value) => Writable().Add(SlotKind.Bool, value ? 1 : 0);

    public void Send(string value) => Writable().Add(SlotKind.Text, 0, value);

    public void Send(Vector3 value)
    {
        var into = Writable();
        into.Add(SlotKind.Coordinate, StreamedQuanta.Fixed(value.X));
        into.Add(SlotKind.Coordinate, StreamedQuanta.Fixed(value.Y));
        into.Add(SlotKind.Coordinate, StreamedQuanta.Fixed(value.Z));
    }

    public void Send(Quaternion value)
    {
        var into = Writable();
        var (head, b, c) = StreamedQuanta.Slots(value);
        into.Add(SlotKind.RotationHead, head);
        into.Add(SlotKind.RotationPart, b);
        into.Add(SlotKind.RotationPart, c);
    }

    public int ReceiveInt() => (int)Take(SlotKind.Int);

    public float ReceiveFloat() => StreamedQuanta.Float(Take(SlotKind.Float));

    public bool ReceiveBool() => Take(SlotKind.Bool) != 0;

    public string ReceiveString()
    {
        Take(SlotKind.Text);
        return values.TextAt(next - 1);
    }

    public Vector3 ReceiveVector3()
    {
        Expect(SlotKind.Coordinate, SlotKind.Coordinate, SlotKind.Coordinate);
        return new Vector3(StreamedQuanta.Float(Take(SlotKind.Coordinate)), StreamedQuanta.Float(Take(SlotKind.Coordinate)), StreamedQuanta.Float(Take(SlotKind.Coordinate)));
    }

    public Quaternion ReceiveQuaternion()
    {
        Expect(SlotKind.RotationHead, SlotKind.RotationPart, SlotKind.RotationPart);
        return StreamedQuanta.Rotation(Take(SlotKind.RotationHead), Take(SlotKind.RotationPart), Take(SlotKind.RotationPart));
    }

    /// <summary>Starts again: a writing stream forgets what was written, a reading one reads from the first value.</summary>
    internal void Restart()
    {
        next = 0;
        if (IsWriting)
        {
            values.Clear();
        }
    }

    private StreamedValues Writable() => IsWriting ? values : throw new InvalidOperationException("This stream is being read.");

    /// <summary>Checks the next slots before any is taken, so that a value read as another type leaves the stream where it was.</summary>
    private void Expect(SlotKind first, SlotKind second, SlotKind third)
    {
        if (IsWriting)
        {
            throw new InvalidOperationException("This stream is being written.");
        }

        if (next + 3 > values.Count || values.KindAt(next) != first || values.KindAt(next + 1) != second || values.KindAt(next + 2) != third)
        {
            throw new InvalidDataException($"The streamed value is not a {(first == SlotKind.Coordinate ? nameof(Vector3) : nameof(Quaternion))}.");
        }
    }

    private long Take(SlotKind kind)
    {
        if (IsWriting)
        {
            throw new InvalidOperationException("This stream is being written.");
        }

        if (next >= values.Count)
        {
            throw new InvalidDataException("The stream holds no more values.");
        }

        if (values.KindAt(next) != kind)
        {
            throw new InvalidDataException($"The streamed value is a {values.KindAt(next)}, not a {kind}.");
        }

        return values.ValueAt(next++);
    }
}
