using Sectorfall.Platform.Serialization;

namespace Sectorfall.Platform.Tests.Serialization;

/// <summary>Another record type with the same version number as <see cref="SampleRecord"/>.</summary>
public sealed record OtherRecord(int Number) : IVersionedRecord<OtherRecord>
{
    public static string RecordType => "OtherRecord";

    public static int RecordVersion => 2;

    public void WriteTo(BinaryWriter writer) => writer.Write(Number);

    public static OtherRecord ReadFrom(BinaryReader reader) => new(reader.ReadInt32());
}
