/*
 * Checks the self-describing values that remote calls can carry, by writing each one and reading
 * it back. The same list of values also feeds the truncation test, so a kind added there is
 * covered by both. The remaining tests cover forged input and types that cannot be sent.
 */
using System.Numerics;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Tests.Rooms.Wire;

public sealed class WireValuesTests
{
    public static TheoryData<object> Values => new()
    {
        -7,
        3.25f,
        true,
        "Player's room",
        new Vector3(1, -2, 3.5f),
        new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new[] { 1, 2, 3 },
        new[] { 0.5f },
        new[] { true, false },
        new[] { "a", "" },
        new[] { Vector3.UnitX, Vector3.UnitZ },
        new[] { Quaternion.Identity },
        new object[] { new Vector3(1, 0, 2), Quaternion.Identity, 42 },
        new object[] { new object[] { 1, "x" }, new[] { 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_ReadsBackEqual(object value)
    {
        var bytes = new WireWriter().Value(value).ToArray();

        var reader = new WireReader(bytes);
        Assert.Equal(value, reader.Value());
        // Equality alone would miss surplus bytes, which would shift whatever is read next from
        // the same message.
        Assert.True(reader.AtEnd);
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void EveryTruncation_IsRefusedAsMalformed(object value)
    {
        var bytes = new WireWriter().Value(value).ToArray();

        // Runs from zero bytes to one short of the full value, so a cut inside a tag, a count or
        // an element is tried in turn.
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.Throws<WireFormatException>(() => new WireReader(bytes, 0, length).Value());
        }
    }

    [Theory]
    [InlineData(new byte[] { 99 })]
    [InlineData(new byte[] { 7, 0xFF, 0xFF })]
    [InlineData(new byte[] { 4, 0x10, 0x27 })]
    [InlineData(new byte[] { 13, 1, 0, 13, 1, 0, 13, 1, 0, 1, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 3, 2 })]
    public void ForgedTagsCountsAndNesting_AreRefusedWithoutAllocatingTheirClaims(byte[] forged) =>
        Assert.Throws<WireFormatException>(() => new WireReader(forged).Value());

    [Fact]
    public void UnsupportedTypesAndTooDeepLists_AreNotSendable()
    {
        Assert.False(WireValues.IsSupported(2.0));
        Assert.False(WireValues.IsSupported(null));
        // Three lists deep is refused, while the values above include a list inside a list, which
        // is accepted.
        Assert.False(WireValues.IsSupported(new object[] { new object[] { new object[] { 1 } } }));
        Assert.Throws<ArgumentException>(() => new WireWriter().Value(new List<int>()));
    }
}
