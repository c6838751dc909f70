using System.Numerics;

namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>
/// The value types remote calls, room properties and streamed state carry, each behind a one-byte tag: int, float,
/// bool, text, 3-vector, rotation, arrays of each, and argument lists of those (nested at most twice).
/// </summary>
internal static class WireValues
{
    public const byte IntTag = 1;
    public const byte FloatTag = 2;
    public const byte BoolTag = 3;
    public const byte TextTag = 4;
    public const byte Vector3Tag = 5;
    public const byte QuaternionTag = 6;

    private const byte ListTag = 13;

    /// <summary>An array's tag is its item's tag plus this.</summary>
    private const byte ArrayOffset = 6;

    // Flags arrive in every control call: they come back as these two boxes instead of a new one each.
    private static readonly object True = true;
    private static readonly object False = false;

    private static readonly Kind[] Kinds =
    [
        Scalar<int>(IntTag, (w, v) => w.Int(v), r => r.Int(), 4),
        Scalar<float>(FloatTag, (w, v) => w.Float(v), r => r.Float(), 4),
        Scalar<bool>(BoolTag, (w, v) => w.Bool(v), r => r.Bool(), 1),
        Scalar<string>(TextTag, (w, v) => w.Text(v), r => r.Text(), 2),
        Scalar<Vector3>(Vector3Tag, (w, v) => w.Vector3(v), r => r.Vector3(), 12),
        Scalar<Quaternion>(QuaternionTag, (w, v) => w.Quaternion(v), r => r.Quaternion(), 16),
    ];

    /// <summary>True for a value the wire carries (checked before anything is sent).</summary>
    public static bool IsSupported(object? value, int depth = 0) => value switch
    {
        null => false,
        object[] list => depth < RoomProtocol.MaxNesting && list.Length <= RoomProtocol.MaxArrayLength && AllSupported(list, depth + 1),
        _ => Find(value.GetType()) is not null,
    };

    /// <summary>A loop, not a lambda: a lambda capturing the depth would cost an allocation on every value checked.</summary>
    private static bool AllSupported(object[] list, int depth)
    {
        foreach (var item in list)
        {
            if (!IsSupported(item, depth))
            {
                return false;
            }
        }

        return true;
    }

    public static WireWriter Write(WireWriter writer, object? value, int depth)
    {
        switch (value)
        {
            case null:
                throw new ArgumentException("The wire carries no null values.");
            case object[] list when depth < RoomProtocol.MaxNesting:
                writer.Byte(ListTag).UShort(CheckLength(list.Length));
                foreach (var item in list)
                {
                    Write(writer, item, depth + 1);
                }

                return writer;
            default:
                var kind = Find(value.GetType()) ?? throw new ArgumentException($"The wire does not carry {value.GetType().Name} values.");
                kind.Write(writer, value);
                return writer;
        }
    }

    public static object Read(WireReader reader, int depth)
    {
        var tag = reader.Byte();
        if (tag == ListTag)
        {
            if (depth >= RoomProtocol.MaxNesting)
            {
                throw new WireFormatException("Argument lists nest too deep.");
            }

            var list = new object[reader.Count(RoomProtocol.MaxArrayLength)];
            for (var i = 0; i < list.Length; i++)
            {
                list[i] = Read(reader, depth + 1);
            }

            return list;
        }

        foreach (var kind in Kinds)
        {
            if (tag == kind.Tag)
            {
                return kind.Read(reader, false);
            }

            if (tag == kind.Tag + ArrayOffset)
            {
                return kind.Read(reader, true);
            }
        }

        throw new WireFormatException($"Unknown value tag {tag}.");
    }

    /// <summary>Reads past one value, checking it as <see cref="Read"/> does, without making it: a relay only needs to know it is sound.</summary>
    public static void Skip(WireReader reader, int depth)
    {
        var tag = reader.Byte();
        if (tag == ListTag)
        {
            if (depth >= RoomProtocol.MaxNesting)
            {
                throw new WireFormatException("Argument lists nest too deep.");
            }

            for (var count = reader.Count(RoomProtocol.MaxArrayLength); count > 0; count--)
            {
                Skip(reader, depth + 1);
            }

            return;
        }

        foreach (var kind in Kinds)
        {
            if (tag == kind.Tag || tag == kind.Tag + ArrayOffset)
            {
                kind.Skip(reader, tag != kind.Tag);
                return;
            }
        }

        throw new WireFormatException($"Unknown value tag {tag}.");
    }

    private static object Boxed<T>(T value)
        where T : notnull =>
        value is bool flag ? (flag ? True : False) : value;

    private static int CheckLength(int length) =>
        length <= RoomProtocol.MaxArrayLength ? length : throw new ArgumentException($"Arrays carry at most {RoomProtocol.MaxArrayLength} items.");

    private static Kind? Find(Type type)
    {
        foreach (var kind in Kinds)
        {
            if (kind.Type == type || kind.ArrayType == type)
            {
                return kind;
            }
        }

        return null;
    }

    private static Kind Scalar<T>(byte tag, Action<WireWriter, T> write, Func<WireReader, T> read, int minBytes)
        where T : notnull
    {
        // A text is checked in place; the other values are structs, read and dropped without a box.
        Action<WireReader> skipOne = typeof(T) == typeof(string) ? SkipText : r => read(r);
        return new(tag, typeof(T), typeof(T[]),
            (writer, value) =>
            {
                if (value is T single)
                {
                    write(writer.Byte(tag), single);
                    return;
                }

                var array = (T[])value;
                writer.Byte((byte)(tag + ArrayOffset)).UShort(CheckLength(array.Length));
                foreach (var item in array)
                {
                    write(writer, item);
                }
            },
            (reader, isArray) =>
            {
                if (!isArray)
                {
                    return Boxed(read(reader));
                }

                var array = new T[reader.Count(RoomProtocol.MaxArrayLength, minBytes)];
                for (var i = 0; i < array.Length; i++)
                {
                    array[i] = read(reader);
                }

                return array;
            },
            (reader, isArray) =>
            {
                for (var count = isArray ? reader.Count(RoomProtocol.MaxArrayLength, minBytes) : 1; count > 0; count--)
                {
                    skipOne(reader);
                }
            });
    }

    private static void SkipText(WireReader reader)
    {
        if (!System.Text.Unicode.Utf8.IsValid(reader.TextBytes()))
        {
            throw new WireFormatException("A text is not valid UTF-8.");
        }
    }

    private sealed record Kind(byte Tag, Type Type, Type ArrayType, Action<WireWriter, object> Write, Func<WireReader, bool, object> Read, Action<WireReader, bool> Skip);
}
