/*
 * Round-trips a record through a binary stream: WriteTo and ReadFrom must use the same field order
 * and types, because nothing in the payload marks where a field starts.
 */
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Platform.Tests.Serialization;

/// <summary>A record with a counted list, as the stored tables have.</summary>
public sealed record SampleRecord(int Number, string Text, bool Flag, float[] Values) : IVersionedRecord<SampleRecord>
{
    public static string RecordType => "SampleRecord";

    public static int RecordVersion => 2;

    public void WriteTo(BinaryWriter writer)
    {
        writer.Write(Number);
        writer.Write(Text);
        writer.Write(Flag);
        writer.Write(Values.Length);
        foreach (var value in Values)
        {
            writer.Write(value);
        }
    }

    public static SampleRecord ReadFrom(BinaryReader reader)
    {
        var number = reader.ReadInt32();
        var text = reader.ReadString();
        var flag = reader.ReadBoolean();
        var count = reader.ReadInt32();
        // The count is checked before the array is allocated. Dividing the remaining bytes by
        // four, rather than multiplying count, cannot overflow: with 8 bytes left, 2 passes and 3
        // throws.
        if (count < 0 || count > (reader.BaseStream.Length - reader.BaseStream.Position) / sizeof(float))
        {
            throw new InvalidDataException($"{count} values do not fit in the payload");
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = reader.ReadSingle();
        }

        return new SampleRecord(number, text, flag, values);
    }
}
