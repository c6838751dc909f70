using Sectorfall.Game.GameData;
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Game.Tests.GameData;

/// <summary>Bytes of the weapon class table's type and version with any entries, as a hostile or broken client could send.</summary>
public sealed record CraftedWeaponsTable(Constants.WPStruct[] Entries) : IVersionedRecord<CraftedWeaponsTable>
{
    public static string RecordType => nameof(Constants.WeaponsClass);

    public static int RecordVersion => Constants.WeaponsClass.CurrentVersion;

    /// <summary>The default table's entries, changed by <paramref name="change"/>.</summary>
    public static string TextOf(Func<Constants.WPStruct[], Constants.WPStruct[]> change) =>
        RecordSerializer.SerializeToText(new CraftedWeaponsTable(change(new Constants.WeaponsClass().wConf)));

    public void WriteTo(BinaryWriter writer)
    {
        writer.Write(Entries.Length);
        foreach (var entry in Entries)
        {
            writer.Write(entry.slot);
            writer.Write(entry.avail);
            writer.Write(entry.en);
            writer.Write(entry.price);
            writer.Write(entry.name);
        }
    }

    public static CraftedWeaponsTable ReadFrom(BinaryReader reader) => throw new NotSupportedException("Only written.");
}
