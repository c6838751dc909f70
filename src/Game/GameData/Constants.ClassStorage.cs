using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Game.GameData;

/// <summary>
/// The stored and sent form of versioned records: the record's bytes as Base64 text under a key of the preferences
/// store. Loading heals itself: a missing, short, damaged or out-of-date stored text is replaced by the default record,
/// which is then stored. None of these writes saves the store; the caller saves.
/// </summary>
public static partial class Constants
{
    /// <summary>A stored text shorter than this counts as missing.</summary>
    public const int ShortestClassText = 10;

    private static string WeaponsKey => StoredKeys.WeaponsClass.Name;

    /// <summary>The stored weapon class table, or the default (then stored) when there is no usable one.</summary>
    public static WeaponsClass LoadWeaponsClass(PreferencesStore store, Log log, WeaponsClass defInstance) =>
        LoadClass(store, log, WeaponsKey, defInstance, 0);

    /// <summary>
    /// A weapon class table received from another client. Anything wrong with it (too short, not Base64, damaged,
    /// not the ten classes, another version) gives a copy of <paramref name="defInstance"/> for that character only:
    /// the local player's own stored table is never touched by what another client sends.
    /// </summary>
    public static WeaponsClass LoadWeaponsClassFromString(Log log, string raw, WeaponsClass defInstance)
    {
        switch (RecordSerializer.TryDeserializeText<WeaponsClass>(raw, out var received))
        {
            case RecordReadResult.Ok when received is not null:
                return received;
            case RecordReadResult.WrongVersion:
                log.Warning("Class different version, name: " + WeaponsKey + " reloading...");
                break;
            default:
                log.Warning("Class load ERROR, name: " + WeaponsKey);
                break;
        }

        return Decoded(SaveClassToString(defInstance));
    }

    /// <summary>Stores the table under "weaponsClass" without saving the store.</summary>
    public static void SaveWeaponsClass(PreferencesStore store, WeaponsClass weapons) => SaveClass(store, WeaponsKey, weapons);

    /// <summary>The table's Base64 text, as it is stored and sent; stores nothing.</summary>
    public static string getWeaponsB64(WeaponsClass weapons) => SaveClassToString(weapons);

    /// <summary>The text stored under <paramref name="name"/>, empty when there is none.</summary>
    public static string GetClassString(PreferencesStore store, string name) => store.GetString(name, "");

    /// <summary>Reads the text stored under <paramref name="name"/> and decodes it as <see cref="LoadClassFromString"/> does.</summary>
    public static T LoadClass<T>(PreferencesStore store, Log log, string name, T defClassInstance, int flush)
        where T : ParentClass, IVersionedRecord<T> =>
        LoadClassFromString(store, log, GetClassString(store, name), name, defClassInstance, flush);

    /// <summary>
    /// Decodes <paramref name="raw"/> into a new record. With <paramref name="flush"/> above 0, or a text shorter than
    /// <see cref="ShortestClassText"/>, the default is stored under <paramref name="name"/> first and decoded instead.
    /// A text that does not decode (not Base64 included) or holds another version stores the default and returns it
    /// decoded. Never throws on any text; never returns <paramref name="defClassInstance"/> itself.
    /// </summary>
    public static T LoadClassFromString<T>(PreferencesStore store, Log log, string raw, string name, T defClassInstance, int flush)
        where T : ParentClass, IVersionedRecord<T>
    {
        if (flush > 0 || raw.Length < ShortestClassText)
        {
            SaveClass(store, name, defClassInstance);
            log.Info("Class FLUSHED, name: " + name + " flushCMD: " + flush + " strlen: " + raw.Length);
            raw = GetClassString(store, name);
        }

        switch (RecordSerializer.TryDeserializeText<T>(raw, out var record))
        {
            case RecordReadResult.Ok when record is not null:
                return record;
            case RecordReadResult.WrongVersion:
                log.Warning("Class different version, name: " + name + " reloading...");
                return LoadClass(store, log, name, defClassInstance, 1);
            default:
                log.Warning("Class load ERROR, name: " + name);
                // The default always decodes, so the second round ends here.
                return LoadClassFromString(store, log, raw, name, defClassInstance, 1);
        }
    }

    /// <summary>Stores the record's Base64 text under <paramref name="name"/>; does not save the store.</summary>
    public static void SaveClass<T>(PreferencesStore store, string name, T obj)
        where T : ParentClass, IVersionedRecord<T> =>
        store.SetString(name, SaveClassToString(obj));

    /// <summary>The record's bytes as Base64 text.</summary>
    public static string SaveClassToString<T>(T obj)
        where T : ParentClass, IVersionedRecord<T> =>
        RecordSerializer.SerializeToText(obj);

    private static WeaponsClass Decoded(string text) =>
        RecordSerializer.TryDeserializeText<WeaponsClass>(text, out var record) == RecordReadResult.Ok && record is not null
            ? record
            : throw new InvalidOperationException("The default weapon class table does not read back.");
}
