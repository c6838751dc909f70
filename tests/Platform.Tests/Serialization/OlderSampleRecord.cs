using Sectorfall.Platform.Serialization;

namespace Sectorfall.Platform.Tests.Serialization;

/// <summary>The same record type as <see cref="SampleRecord"/>, as an earlier version wrote it.</summary>
public sealed record OlderSampleRecord(int Number) : IVersionedRecord<OlderSampleRecord>
{
    public static string RecordType => "SampleRecord";

    public static int RecordVersion => 1;

    public void WriteTo(BinaryWriter writer) => writer.Write(Number);

    public static OlderSampleRecord ReadFrom(BinaryReader reader) => new(reader.ReadInt32());
}
