/*
 * Checks that Base64Text writes standard padded Base64 and reads it back, and that its Try method
 * reports bad text by returning false.
 */
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Platform.Tests.Serialization;

public sealed class Base64TextTests
{
    [Theory]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0 }, "AA==")]
    [InlineData(new byte[] { 0xFB, 0xFF }, "+/8=")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6 }, "AQIDBAUG")]
    public void Encode_IsStandardBase64_AndDecodesBack(byte[] bytes, string text)
    {
        Assert.Equal(text, Base64Text.Encode(bytes));
        Assert.Equal(bytes, Base64Text.Decode(text));
        Assert.True(Base64Text.TryDecode(text, out var decoded));
        Assert.Equal(bytes, decoded);
    }

    /// <summary>
    /// Covers null, wrong lengths, bad padding and foreign characters. "-_8=" is the URL-safe
    /// spelling of "+/8=", which decodes above, so only the standard alphabet is accepted.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("A")]
    [InlineData("AAA")]
    [InlineData("A===")]
    [InlineData("-_8=")]
    [InlineData("AQID*AUG")]
    [InlineData("Привет==")]
    public void TryDecode_RefusesWhatIsNotBase64_WithoutThrowing(string? text)
    {
        Assert.False(Base64Text.TryDecode(text, out var bytes));
        Assert.Null(bytes);
    }
}
