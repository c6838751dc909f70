using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Sectorfall.Platform.Serialization;

/// <summary>
/// Turns versioned records into self-checking bytes and back. Layout (little-endian):
/// magic "SFRC", format byte, type name (u16 byte count + UTF-8), version (i32), payload length (i32),
/// payload, CRC-32 of everything before it. Any thread; no shared state.
/// </summary>
public static class RecordSerializer
{
    private static readonly byte[] Magic = "SFRC"u8.ToArray();
    private const byte FormatVersion = 1;
    private const int ChecksumSize = sizeof(uint);

    public static byte[] Serialize<T>(T record)
        where T : IVersionedRecord<T>
    {
        ArgumentNullException.ThrowIfNull(record);
        var typeName = Encoding.UTF8.GetBytes(T.RecordType);
        if (typeName.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"Record type name of {typeName.Length} bytes is longer than {ushort.MaxValue}.", nameof(record));
        }

        var payload = new MemoryStream();
        using (var writer = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            record.WriteTo(writer);
        }

        var output = new MemoryStream();
        using (var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(FormatVersion);
            writer.Write((ushort)typeName.Length);
            writer.Write(typeName);
            writer.Write(T.RecordVersion);
            writer.Write((int)payload.Length);
            writer.Write(payload.GetBuffer(), 0, (int)payload.Length);
        }

        var body = output.GetBuffer().AsSpan(0, (int)output.Length);
        var bytes = new byte[body.Length + ChecksumSize];
        body.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(body.Length), Crc32.Compute(body));
        return bytes;
    }

    /// <summary>The record as Base64 text, the form in which records are stored and sent.</summary>
    public static string SerializeToText<T>(T record)
        where T : IVersionedRecord<T> => Base64Text.Encode(Serialize(record));

    /// <summary>Reads a record from <paramref name="bytes"/>. Never throws, whatever the bytes.</summary>
    public static RecordReadResult TryDeserialize<T>(byte[]? bytes, [NotNullWhen(true)] out T? record)
        where T : IVersionedRecord<T>
    {
        record = default;
        if (bytes is null || !TryReadHeader(bytes, out var header))
        {
            return RecordReadResult.Damaged;
        }

        if (!header.TypeName.Span.SequenceEqual(Encoding.UTF8.GetBytes(T.RecordType)))
        {
            return RecordReadResult.WrongType;
        }

        if (header.Version != T.RecordVersion)
        {
            return RecordReadResult.WrongVersion;
        }

        return TryReadPayload(bytes, header, out record) ? RecordReadResult.Ok : RecordReadResult.Damaged;
    }

    /// <summary>Reads a record from Base64 text; text that is not Base64 counts as damaged. Never throws.</summary>
    public static RecordReadResult TryDeserializeText<T>(string? text, [NotNullWhen(true)] out T? record)
        where T : IVersionedRecord<T>
    {
        if (!Base64Text.TryDecode(text, out var bytes))
        {
            record = default;
            return RecordReadResult.Damaged;
        }

        return TryDeserialize(bytes, out record);
    }

    private static bool TryReadHeader(byte[] bytes, out Header header)
    {
        header = default;
        var all = bytes.AsSpan();
        if (all.Length < Magic.Length + 1 + sizeof(ushort) + ChecksumSize)
        {
            return false;
        }

        var body = all[..^ChecksumSize];
        if (!body.StartsWith(Magic) || body[Magic.Length] != FormatVersion
            || BinaryPrimitives.ReadUInt32LittleEndian(all[^ChecksumSize..]) != Crc32.Compute(body))
        {
            return false;
        }

        var at = Magic.Length + 1;
        int typeLength = BinaryPrimitives.ReadUInt16LittleEndian(body[at..]);
        at += sizeof(ushort);
        if (body.Length - at < typeLength + (2 * sizeof(int)))
        {
            return false;
        }

        var typeName = bytes.AsMemory(at, typeLength);
        at += typeLength;
        var version = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
        at += sizeof(int);
        var payloadLength = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
        at += sizeof(int);
        if (payloadLength < 0 || payloadLength != body.Length - at)
        {
            return false;
        }

        header = new Header(typeName, version, at, payloadLength);
        return true;
    }

    private static bool TryReadPayload<T>(byte[] bytes, Header header, [NotNullWhen(true)] out T? record)
        where T : IVersionedRecord<T>
    {
        record = default;
        try
        {
            using var stream = new MemoryStream(bytes, header.PayloadStart, header.PayloadLength, writable: false);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            var read = T.ReadFrom(reader);
            // A reader that stops early or runs long read something else than what was written.
            if (read is null || stream.Position != header.PayloadLength)
            {
                return false;
            }

            record = read;
            return true;
        }
        catch (Exception)
        {
            // A record's reader may throw anything on bad data; callers get Damaged, never an exception.
            return false;
        }
    }

    private readonly record struct Header(ReadOnlyMemory<byte> TypeName, int Version, int PayloadStart, int PayloadLength);
}
