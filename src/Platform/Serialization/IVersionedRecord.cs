namespace Sectorfall.Platform.Serialization;

/// <summary>
/// A record that <see cref="RecordSerializer"/> stores. The type name and version identify its payload form:
/// change <see cref="RecordVersion"/> whenever <see cref="WriteTo"/> changes, and old bytes are then refused
/// instead of being misread.
/// </summary>
public interface IVersionedRecord<TSelf>
    where TSelf : IVersionedRecord<TSelf>
{
    /// <summary>The stable name written into the bytes; never rename it once records are stored.</summary>
    static abstract string RecordType { get; }

    /// <summary>The payload form's version.</summary>
    static abstract int RecordVersion { get; }

    /// <summary>Writes the payload only; the serialiser adds the header and the checksum.</summary>
    void WriteTo(BinaryWriter writer);

    /// <summary>
    /// Reads a payload written by <see cref="WriteTo"/> of the same version. May throw on bad data (the serialiser
    /// turns that into <see cref="RecordReadResult.Damaged"/>); any count it reads must be checked against
    /// the bytes left before allocating.
    /// </summary>
    static abstract TSelf ReadFrom(BinaryReader reader);
}
