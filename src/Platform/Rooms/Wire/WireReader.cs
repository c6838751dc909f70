using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>
/// Reads one message defensively: every read checks what is left and every length is bounded, so a truncated or
/// forged message ends in a <see cref="WireFormatException"/>, never in a huge allocation.
/// </summary>
internal sealed class WireReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] data;
    private int end;

    public WireReader(byte[] data)
        : this(data, 0, data.Length)
    {
    }

    public WireReader(byte[] data, int start, int count)
    {
        this.data = data;
        Position = start;
        end = start + count;
    }

    public int Position { get; private set; }

    /// <summary>
    /// Reads <paramref name="count"/> bytes from <paramref name="start"/> of another reader's message from now on: a
    /// part of a message read on its own without copying it.
    /// </summary>
    public void Over(WireReader message, int start, int count) => Reset(message.data, start, count);

    /// <summary>Reads another message (or part of one) from now on.</summary>
    public void Reset(byte[] message, int start, int count)
    {
        data = message;
        Position = start;
        end = start + count;
    }

    public int Remaining => end - Position;

    public bool AtEnd => Position == end;

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        var other => throw new WireFormatException($"A flag holds {other}."),
    };

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public int UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    /// <summary>A number written by <see cref="WireWriter.VarUInt"/>: at most ten bytes, the tenth holding the top bit only.</summary>
    public ulong VarUInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var next = Byte();
            if (shift == 63 && next > 1)
            {
                throw new WireFormatException("A number does not fit 64 bits.");
            }

            value |= (ulong)(next & 0x7F) << shift;
            if (next < 0x80)
            {
                return value;
            }
        }

        throw new WireFormatException("A number does not fit 64 bits.");
    }

    /// <summary>A number written by <see cref="WireWriter.VarInt"/>.</summary>
    public long VarInt()
    {
        var folded = VarUInt();
        return (long)(folded >> 1) ^ -(long)(folded & 1);
    }

    /// <summary>A <see cref="VarUInt"/> of at most <paramref name="limit"/>.</summary>
    public int VarCount(int limit)
    {
        var count = VarUInt();
        return count <= (ulong)limit ? (int)count : throw new WireFormatException($"A count of {count} is over {limit}.");
    }

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>
    /// A text of at most <paramref name="maxLength"/> bytes of valid UTF-8. Invalid bytes are refused rather than
    /// replaced: a replacement grows the text when it is written again, past the limit its readers hold to.
    /// </summary>
    public string Text(int maxLength = RoomProtocol.MaxTextLength)
    {
        var bytes = TextBytes(maxLength);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new WireFormatException("A text is not valid UTF-8.");
        }
    }

    /// <summary>Decodes a text's bytes into <paramref name="into"/> (as long as the bytes at least), refusing invalid UTF-8 as <see cref="Text"/> does; returns the characters written.</summary>
    public static int Decode(ReadOnlySpan<byte> bytes, Span<char> into)
    {
        try
        {
            return StrictUtf8.GetChars(bytes, into);
        }
        catch (DecoderFallbackException)
        {
            throw new WireFormatException("A text is not valid UTF-8.");
        }
    }

    /// <summary>The UTF-8 bytes of a text of at most <paramref name="maxLength"/> bytes, not yet checked.</summary>
    public ReadOnlySpan<byte> TextBytes(int maxLength = RoomProtocol.MaxTextLength)
    {
        var count = UShort();
        if (count > maxLength)
        {
            throw new WireFormatException($"A text of {count} bytes is longer than {maxLength}.");
        }

        return Take(count);
    }

    public Vector3 Vector3() => new(Float(), Float(), Float());

    public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

    /// <summary>An array length, bounded by the limit and by the bytes left at <paramref name="minBytesEach"/> each.</summary>
    public int Count(int limit, int minBytesEach = 1)
    {
        var count = UShort();
        if (count > limit || (long)count * minBytesEach > Remaining)
        {
            throw new WireFormatException($"A count of {count} does not fit.");
        }

        return count;
    }

    public object Value() => WireValues.Read(this, 0);

    /// <summary>The bytes from the current position to the end, copied.</summary>
    public byte[] Rest() => Take(Remaining).ToArray();

    public ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
        {
            throw new WireFormatException("The message ends too soon.");
        }

        var span = data.AsSpan(Position, count);
        Position += count;
        return span;
    }

    /// <summary>A reader of the next <paramref name="count"/> bytes, read past here: a section that can fail on its own.</summary>
    public WireReader Section(int count)
    {
        var start = Position;
        Take(count);
        return new WireReader(data, start, count);
    }

    /// <summary>Bytes already read, from <paramref name="start"/> on.</summary>
    public ReadOnlySpan<byte> Span(int start, int length) => data.AsSpan(start, length);

    /// <summary>Reads the protocol version and the kind of a message.</summary>
    public MessageKind Header()
    {
        var version = Byte();
        if (version != RoomProtocol.Version)
        {
            throw new WireFormatException($"Protocol {version} is not {RoomProtocol.Version}.");
        }

        return (MessageKind)Byte();
    }

    /// <summary>Ends a message: trailing bytes mean the sender and the reader disagree on its layout.</summary>
    public void End()
    {
        if (!AtEnd)
        {
            throw new WireFormatException($"{Remaining} bytes follow the end of the message.");
        }
    }
}
