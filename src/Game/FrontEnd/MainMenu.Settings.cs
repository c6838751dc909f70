using Sectorfall.Game.GameData;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// The settings window: the resolution gain (1, 0.75 or 0.5 of the window's drawing resolution, from the next start),
/// real-time shadows and the frame-rate counter in levels, and full screen. Every change is stored at once.
/// </summary>
public sealed partial class MainMenu
{
    /// <summary>The toggles of the resolution gains 1, 0.75 and 0.5, in this order.</summary>
    public Toggle[] resolSettings = [];

    public Toggle? rtShadows;
    public Toggle? showFPS;
    public Toggle? fullScreen;

    /// <summary>Opens or closes the settings window, loading the stored settings into its controls when opening.</summary>
    public void OpenSettings(bool state)
    {
        if (state)
        {
            levelsContainer?.SetActive(false);
            ShowShop(false);
            foreach (var toggle in resolSettings)
            {
                toggle.SetIsOnWithoutNotify(false);
            }

            var (index, line) = resolGain > 0.75f ? (0, "resolGain = 1f") : resolGain > 0.5f ? (1, "resolGain = 0.75f") : (2, "resolGain = 0.5f");
            if (index < resolSettings.Length)
            {
                resolSettings[index].SetIsOnWithoutNotify(true);
            }

            Log.Info(line);
            restartButton?.SetActive(false);
            rtShadows?.SetIsOnWithoutNotify(StoredKeys.RTShadows.Read(Store) > 0);
            showFPS?.SetIsOnWithoutNotify(StoredKeys.ShowFps.Read(Store) > 0);
            fullScreen?.SetIsOnWithoutNotify(StoredKeys.FullScreen.Read(Store) > 0);
        }

        SettingsWindow?.SetActive(state);
    }

    /// <summary>Stores a resolution gain; it applies at the next start, which the restart button offers.</summary>
    public void GraphicSetting(float gain)
    {
        Log.Info("Settings resolGain: " + gain);
        StoredKeys.ResolGain.Write(Store, gain);
        restartButton?.SetActive(true);
    }

    public void SetRTShadows(bool state) => StoredKeys.RTShadows.Write(Store, state ? 1 : 0);

    public void SetShowFPS(bool state) => StoredKeys.ShowFps.Write(Store, state ? 1 : 0);

    /// <summary>Stores full screen on or off; the window follows the stored setting.</summary>
    public void SetFullScreen(bool state) => StoredKeys.FullScreen.Write(Store, state ? 1 : 0);

    private void ConnectSettingsToggles()
    {
        if (rtShadows is not null)
        {
            rtShadows.Changed += SetRTShadows;
        }

        if (showFPS is not null)
        {
            showFPS.Changed += SetShowFPS;
        }

        if (fullScreen is not null)
        {
            fullScreen.Changed += SetFullScreen;
        }
    }
}
