using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Tests.Rooms.Wire;

public sealed class KnownTextsTests
{
    /// <summary>
    /// Over a stream of random names (repeats, accents, far more distinct names than are kept), each reads back as the
    /// plain reader reads it, and a name read before comes back as the very same string.
    /// </summary>
    [Fact]
    public void ReadsLikeThePlainReader_AndHandsBackTheSameStringForANameSeenBefore()
    {
        var random = new Random(5);
        var known = new KnownTexts();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] pieces = ["RPC_updateControls", "RPC_SetSkin", "Zombie", "é", "名", "x"];
        for (var i = 0; i < 3000; i++)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(pieces[random.Next(pieces.Length)] + (random.Next(3) == 0 ? random.Next(2000).ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));
            var message = new WireWriter().UShort(bytes.Length).Raw(bytes).ToArray();

            var read = known.Read(new WireReader(message), RoomProtocol.MaxNameLength);

            Assert.Equal(new WireReader(message).Text(RoomProtocol.MaxNameLength), read);
            if (seen.TryGetValue(read, out var before) && seen.Count < 512)
            {
                Assert.Same(before, read);
            }

            seen.TryAdd(read, read);
        }
    }

    public static TheoryData<byte[]> Refused => new()
    {
        new WireWriter().Text(new string('a', 40)).ToArray(),
        new WireWriter().UShort(3).Raw([0xC3, 0x28, 0x41]).ToArray(),
        new WireWriter().UShort(2).Raw([0xFF, 0xFE]).ToArray(),
    };

    /// <summary>Too long, or not valid UTF-8: refused as the plain reader refuses it.</summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void ANameThePlainReaderRefusesIsRefused(byte[] message)
    {
        Assert.Throws<WireFormatException>(() => new WireReader(message).Text(32));
        Assert.Throws<WireFormatException>(() => new KnownTexts().Read(new WireReader(message), 32));
    }
}
