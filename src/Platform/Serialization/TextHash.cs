using System.Buffers;
using System.Text;

namespace Sectorfall.Platform.Serialization;

/// <summary>
/// The one text hash every client agrees on (entity names, device identifiers): 32-bit FNV-1a over the
/// text's UTF-8 bytes. The runtime's own string hash is randomised per process, so it must never be sent or stored.
/// </summary>
public static class TextHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;
    private const int StackLimit = 256;

    /// <summary>The hash of <paramref name="text"/>; the same in every process and on every machine. Any thread.</summary>
    public static int Hash32(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var byteCount = Encoding.UTF8.GetByteCount(text);
        byte[]? rented = null;
        var bytes = byteCount <= StackLimit
            ? stackalloc byte[StackLimit]
            : (rented = ArrayPool<byte>.Shared.Rent(byteCount));
        try
        {
            var written = Encoding.UTF8.GetBytes(text, bytes);
            var hash = OffsetBasis;
            foreach (var b in bytes[..written])
            {
                hash = (hash ^ b) * Prime;
            }

            return unchecked((int)hash);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }
}
