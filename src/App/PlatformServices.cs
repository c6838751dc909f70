using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Audio;
using Sectorfall.Platform.Desktop.Input;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Ui;

namespace Sectorfall.App;

/// <summary>
/// Provides input, widgets and sound: the real devices with a window, their headless stand-ins without one.
/// Provided before the game's own systems, so that input is read first in every frame.
/// </summary>
public static class PlatformServices
{
    public static void Provide(World world, bool windowed)
    {
        world.Provide(new Input(windowed ? new RaylibInputDevice() : new ScriptedInputDevice()));
        world.Provide(new UiSystem());
        var audio = world.Provide(new AudioSystem(windowed ? RaylibAudioBackend.Open() : new SilentAudioBackend()));
        audio.FallbackListener = () => Camera.Main?.Transform;
    }
}
