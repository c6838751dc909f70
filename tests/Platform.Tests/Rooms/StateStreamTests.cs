/*
 * Checks the rules of a state stream: values come back in the order and types they were sent, and
 * a stream either writes or reads. Written supplies the reading side by passing values through the
 * codec as a whole state, so these tests cover the wire as well as the stream. Other test classes
 * use it too.
 */
using System.Numerics;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Tests.Rooms;

public sealed class StateStreamTests
{
    [Fact]
    public void ValuesAreReadInTheOrderAndTypesTheyWereSent()
    {
        var reader = Written(s =>
        {
            s.Send(new Vector3(1, 2, 3));
            s.Send(Quaternion.Identity);
            s.Send(0.5f);
            s.Send(4);
            s.Send(true);
            s.Send("run");
        });

        Assert.Equal(new Vector3(1, 2, 3), reader.ReceiveVector3());
        Assert.Equal(Quaternion.Identity, reader.ReceiveQuaternion());
        Assert.Equal(0.5f, reader.ReceiveFloat());
        Assert.Equal(4, reader.ReceiveInt());
        Assert.True(reader.ReceiveBool());
        Assert.Equal("run", reader.ReceiveString());
        Assert.True(reader.IsReading);
    }

    [Fact]
    public void ReadingAnotherTypeOrPastTheEnd_IsInvalidData()
    {
        var reader = Written(s =>
        {
            s.Send(new Vector3(1, 2, 3));
            s.Send(7);
        });

        // The first value is a vector, so both reads fail on its type. They must not consume
        // anything: the vector is still read correctly afterwards.
        Assert.Throws<InvalidDataException>(() => reader.ReceiveFloat());
        Assert.Throws<InvalidDataException>(() => reader.ReceiveQuaternion());
        Assert.Equal(new Vector3(1, 2, 3), reader.ReceiveVector3());
        Assert.Equal(7, reader.ReceiveInt());
        // Both sent values are used up by now, and running out is reported with the same exception
        // as a wrong type.
        Assert.Throws<InvalidDataException>(() => reader.ReceiveInt());
    }

    [Fact]
    public void AStreamOnlyGoesOneWay()
    {
        var writer = new StateStream(new StreamedValues(), writing: true);

        Assert.Throws<InvalidOperationException>(() => writer.ReceiveInt());
        Assert.Throws<InvalidOperationException>(() => Written(_ => { }).Send(1));
    }

    /// <summary>What the other clients read of what <paramref name="send"/> wrote, sent whole over the wire.</summary>
    internal static StateStream Written(Action<StateStream> send)
    {
        var sent = new StreamedValues();
        send(new StateStream(sent, writing: true));
        var wire = new WireWriter();
        StateCodec.WriteWhole(wire, sent, 0);
        var received = new StreamedValues();
        // A whole state needs no earlier one, so an empty base is enough and Read must return
        // true.
        Assert.True(StateCodec.Read(new WireReader(wire.ToArray()), received, new StreamedValues(), sender: 1));
        return new StateStream(received, writing: false);
    }
}
