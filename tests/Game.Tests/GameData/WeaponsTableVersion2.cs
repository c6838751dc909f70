using Sectorfall.Game.GameData;
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Game.Tests.GameData;

/// <summary>The weapon class table as an earlier version stored it: a count of classes and nothing more.</summary>
public sealed record WeaponsTableVersion2(int Count) : IVersionedRecord<WeaponsTableVersion2>
{
    public static string RecordType => nameof(Constants.WeaponsClass);

    public static int RecordVersion => 2;

    public static string Text => RecordSerializer.SerializeToText(new WeaponsTableVersion2(10));

    public void WriteTo(BinaryWriter writer) => writer.Write(Count);

    public static WeaponsTableVersion2 ReadFrom(BinaryReader reader) => new(reader.ReadInt32());
}
