using Sectorfall.Platform.Preferences;

namespace Sectorfall.Game.GameData;

/// <summary>One key of the preferences store with its type and the default every reader passes.</summary>
public abstract record StoredKey(string Name)
{
    /// <summary>The default, as text, for listings and checks.</summary>
    public abstract string DefaultText { get; }
}

/// <summary>An int key.</summary>
public sealed record IntKey(string Name, int Default) : StoredKey(Name)
{
    public override string DefaultText => Default.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int Read(PreferencesStore store) => store.GetInt(Name, Default);

    /// <summary>Writes and saves at once, so no change of a setting or statistic is lost.</summary>
    public void Write(PreferencesStore store, int value)
    {
        store.SetInt(Name, value);
        store.Save();
    }
}

/// <summary>A float key.</summary>
public sealed record FloatKey(string Name, float Default) : StoredKey(Name)
{
    public override string DefaultText => Default.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    public float Read(PreferencesStore store) => store.GetFloat(Name, Default);

    /// <summary>Writes and saves at once, so no change of a setting or statistic is lost.</summary>
    public void Write(PreferencesStore store, float value)
    {
        store.SetFloat(Name, value);
        store.Save();
    }
}

/// <summary>A text key.</summary>
public sealed record TextKey(string Name, string Default) : StoredKey(Name)
{
    public override string DefaultText => Default;

    public string Read(PreferencesStore store) => store.GetString(Name, Default);

    /// <summary>Writes and saves at once, so no change of a setting or statistic is lost.</summary>
    public void Write(PreferencesStore store, string value)
    {
        store.SetString(Name, value);
        store.Save();
    }

    /// <summary>Writes without saving; the caller saves (the weapon class table does this).</summary>
    public void WriteUnsaved(PreferencesStore store, string value) => store.SetString(Name, value);
}
