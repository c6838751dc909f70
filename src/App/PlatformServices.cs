using Sectorfall.Game;
using Sectorfall.Platform.Desktop;
using Sectorfall.Platform.Desktop.Audio;
using Sectorfall.Platform.Desktop.Input;

namespace Sectorfall.App;

/// <summary>The devices the game plays through: the window's keyboard, mouse, pads, sound and screen, or the headless stand-ins.</summary>
public static class PlatformServices
{
    public static GameDevices Devices(bool windowed) =>
        windowed ? new GameDevices(new RaylibInputDevice(), RaylibAudioBackend.Open(), new DesktopScreen()) : GameDevices.Headless();
}
