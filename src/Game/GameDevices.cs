using Sectorfall.Game.GameData;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Input;

namespace Sectorfall.Game;

/// <summary>
/// What a game World plays through: the input device, the sound output and the screen. The App passes the window's
/// devices; a headless game and the tests play through the scripted, silent stand-ins.
/// </summary>
/// <param name="Screen">The window's screen; null for the headless screen.</param>
public sealed record GameDevices(IInputDevice Input, IAudioBackend Sound, IScreenInfo? Screen = null)
{
    /// <summary>A scripted input device driving the game's input names, silent sound and the headless screen.</summary>
    public static GameDevices Headless() => new(new ScriptedInputDevice(GameInputMap.Desktop), new SilentAudioBackend());
}
