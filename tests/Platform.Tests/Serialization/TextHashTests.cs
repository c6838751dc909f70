using Sectorfall.Platform.Serialization;

namespace Sectorfall.Platform.Tests.Serialization;

public sealed class TextHashTests
{
    // 32-bit FNV-1a of the UTF-8 bytes, computed once outside this code base.
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("foobar", -1080231576)]
    [InlineData("Привет, мир", -1131212906)]
    [InlineData("Bip01 Head", 1081193387)]
    [InlineData("Bip01 L Forearm", 2060069947)]
    [InlineData("ZMan_mult_mob", 1116540687)]
    public void Hash32_MatchesTheFixedTable(string text, int expected)
    {
        Assert.Equal(expected, TextHash.Hash32(text));
    }

    [Fact]
    public void Hash32_OfALongText_MatchesItsFixedValue()
    {
        // Long texts take the pooled-buffer path; FNV-1a of "a" repeated 1000 times, computed outside.
        Assert.Equal(500786573, TextHash.Hash32(new string('a', 1000)));
    }
}
