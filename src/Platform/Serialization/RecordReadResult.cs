namespace Sectorfall.Platform.Serialization;

/// <summary>What <see cref="RecordSerializer.TryDeserialize{T}"/> made of the bytes.</summary>
public enum RecordReadResult
{
    /// <summary>The record was read.</summary>
    Ok,

    /// <summary>Intact bytes of another record type.</summary>
    WrongType,

    /// <summary>Intact bytes of the right type but another version.</summary>
    WrongVersion,

    /// <summary>Not a record, truncated, or altered (checksum or structure wrong).</summary>
    Damaged,
}
