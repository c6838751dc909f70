using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;

namespace Sectorfall.Game.FrontEnd;

/// <summary>Switches between the location panels of the level selection and remembers the one shown last.</summary>
public sealed class LevelChoose : Component
{
    /// <summary>"lastMap" is kept within 0 to this.</summary>
    public const int LastStoredPanel = 10;

    /// <summary>The location panels (editor data).</summary>
    public Entity[] maps = [];

    /// <summary>Raised with the panel shown, for the switch buttons to mark it.</summary>
    public event Action<int>? Selected;

    public void SelectMap(int num)
    {
        num = Math.Clamp(num, 0, maps.Length - 1);
        foreach (var map in maps)
        {
            map.SetActive(false);
        }

        maps[num].SetActive(true);
        StoredKeys.LastMap.Write(World.Get<PreferencesStore>(), Math.Clamp(num, 0, LastStoredPanel));
        Selected?.Invoke(num);
    }

    protected override void OnCreated() => SelectMap(StoredKeys.LastMap.Read(World.Get<PreferencesStore>()));
}
