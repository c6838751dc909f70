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
        var reader = Written(s => s.Send(new Vector3(1, 2, 3)));

        Assert.Throws<InvalidDataException>(() => reader.ReceiveFloat());
        Assert.Throws<InvalidDataException>(() => reader.ReceiveFloat());
    }

    [Fact]
    public void AStreamOnlyGoesOneWay()
    {
        var writer = new StateStream(new WireWriter());

        Assert.Throws<InvalidOperationException>(() => writer.ReceiveInt());
        Assert.Throws<InvalidOperationException>(() => Written(_ => { }).Send(1));
    }

    private static StateStream Written(Action<StateStream> send)
    {
        var wire = new WireWriter();
        send(new StateStream(wire));
        return new StateStream(new WireReader(wire.ToArray()));
    }
}
