using System.Diagnostics.CodeAnalysis;

namespace Sectorfall.Platform.Serialization;

/// <summary>Standard Base64 (with padding, no line breaks), the text form in which stored records travel.</summary>
public static class Base64Text
{
    public static string Encode(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>Decodes <paramref name="text"/>; throws <see cref="FormatException"/> when it is not Base64.</summary>
    public static byte[] Decode(string text) => Convert.FromBase64String(text);

    /// <summary>Decodes <paramref name="text"/>; false (never an exception) when it is null or not Base64.</summary>
    public static bool TryDecode(string? text, [NotNullWhen(true)] out byte[]? bytes)
    {
        bytes = null;
        if (text is null)
        {
            return false;
        }

        var buffer = new byte[(text.Length / 4 * 3) + 3];
        if (!Convert.TryFromBase64String(text, buffer, out var written))
        {
            return false;
        }

        bytes = buffer[..written];
        return true;
    }
}
