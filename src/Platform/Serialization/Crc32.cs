/*
 * Computes the checksum a byte at a time through a 256-entry table, built once and only read
 * afterwards.
 */
namespace Sectorfall.Platform.Serialization;

/// <summary>CRC-32 (IEEE 802.3 polynomial, reflected), the checksum that closes every stored record.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            // One lookup does the work of eight single-bit steps from BuildTable's inner loop.
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        // Empty input yields 0, the all-ones start inverted.
        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < table.Length; i++)
        {
            var c = i;
            for (var bit = 0; bit < 8; bit++)
            {
                // Entry 128 shifts down to 1 in seven steps; the eighth makes it 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[i] = c;
        }

        return table;
    }
}
