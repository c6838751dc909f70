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
    /// <param name="input">Gives the input device the game reads from the one of the window or the headless run (a replay in its place, a recording around it).</param>
    public static void Provide(World world, bool windowed, Func<IInputDevice, IInputDevice> input)
    {
        world.Provide(new Input(input(windowed ? new RaylibInputDevice() : new ScriptedInputDevice())));
        world.Provide(new UiSystem());
        var audio = world.Provide(new AudioSystem(windowed ? RaylibAudioBackend.Open() : new SilentAudioBackend()));
        audio.FallbackListener = () => Camera.Main?.Transform;
    }
}
