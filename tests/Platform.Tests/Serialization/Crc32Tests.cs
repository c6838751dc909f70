using System.Text;
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Platform.Tests.Serialization;

public sealed class Crc32Tests
{
    // The standard check values of CRC-32 (IEEE), as published for the polynomial.
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Compute_MatchesTheCheckValues(string text, uint expected)
    {
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));
    }
}
