using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>Builds one message: little-endian numbers, length-prefixed UTF-8 texts and tagged values.</summary>
internal sealed class WireWriter
{
    private byte[] buffer = new byte[256];

    public int Length { get; private set; }

    /// <summary>Starts a message with the protocol version and its kind.</summary>
    public static WireWriter Message(MessageKind kind) => new WireWriter().Restart(kind);

    /// <summary>Forgets what was written, keeping the buffer.</summary>
    public WireWriter Clear()
    {
        Length = 0;
        return this;
    }

    /// <summary>Starts a new message in this writer's buffer: the protocol version and its kind.</summary>
    public WireWriter Restart(MessageKind kind) => Clear().Byte(RoomProtocol.Version).Byte((byte)kind);

    public WireWriter Byte(byte value)
    {
        Ensure(1)[0] = value;
        Length += 1;
        return this;
    }

    public WireWriter Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public WireWriter Int(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Ensure(4), value);
        Length += 4;
        return this;
    }

    public WireWriter UShort(int value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Ensure(2), checked((ushort)value));
        Length += 2;
        return this;
    }

    /// <summary>An unsigned number in as few bytes as it needs: seven bits a byte, the high bit set on all but the last.</summary>
    public WireWriter VarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }

        return Byte((byte)value);
    }

    /// <summary>A signed number in as few bytes as its size needs: zig-zag folded (0, -1, 1, -2 …), then as <see cref="VarUInt"/>.</summary>
    public WireWriter VarInt(long value) => VarUInt((ulong)((value << 1) ^ (value >> 63)));

    public WireWriter Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Ensure(4), value);
        Length += 4;
        return this;
    }

    public WireWriter Text(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        UShort(count);
        Encoding.UTF8.GetBytes(value, Ensure(count));
        Length += count;
        return this;
    }

    public WireWriter Vector3(Vector3 value) => Float(value.X).Float(value.Y).Float(value.Z);

    public WireWriter Quaternion(Quaternion value) => Float(value.X).Float(value.Y).Float(value.Z).Float(value.W);

    public WireWriter Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Ensure(bytes.Length));
        Length += bytes.Length;
        return this;
    }

    /// <summary>Writes a tagged value; throws <see cref="ArgumentException"/> for a type the wire does not carry.</summary>
    public WireWriter Value(object? value) => WireValues.Write(this, value, 0);

    public byte[] ToArray() => buffer.AsSpan(0, Length).ToArray();

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    private Span<byte> Ensure(int count)
    {
        if (Length + count > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        }

        return buffer.AsSpan(Length, count);
    }
}
