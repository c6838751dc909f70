using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Tests.Player;

/// <summary>
/// An offline level with the local character, a scripted input device on a 1280 × 720 screen at 96 dots per inch,
/// the widget system and silent sound, stepped one frame at a time.
/// </summary>
internal sealed class TouchRig : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;
    public const float Dpi = 96f;

    /// <param name="resolutionGain">The player's stored resolution gain, written before the level loads.</param>
    public TouchRig(string level = "map_template", float resolutionGain = 1f)
    {
        StoredKeys.ResolGain.Write(Game.Preferences, resolutionGain);
        // A returning desktop player who turned the phone layout's pads on in the settings.
        StoredKeys.ShowTouchControls.Write(Game.Preferences, 1);
        StoredKeys.FirstTimeLaunch.Write(Game.Preferences, 1);
        Device.SetScreen(Width, Height, Dpi);
        OfflineLaunch.Start(World, level, 0);
        Game.Steps.WaitUntil("the local character", () => World.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer is not null, frames: 300);
        Player = World.Scenes.Active.FindComponent<PlayerSpawn>()!.LocalPlayer!.GetComponent<ZPlayerInput>()!;
        // The weapon slots read "Weapon" every frame and would take its press edges first: these tests read them.
        Player.GetComponent<WeaponManager>()!.Enabled = false;
        // So do the guns with "Fire1".
        foreach (var gun in Player.Entity.GetComponentsInChildren<GunShootingBase>(includeInactive: true))
        {
            gun.Enabled = false;
        }

        // Past the start, so that a first release is not taken for the second of a double tap; the objective that
        // opens at one second is read and closed, as a player would, so that it does not take the touches.
        World.RunFor(1f);
        var hud = Player.Entity.GetComponentInChildren<HUDProcessing>()!;
        Game.Steps.WaitUntil("the objective", () => hud.startMenu!.ActiveSelf, frames: 30);
        hud.CloseObjectives();
    }

    public GameWorld Game { get; } = new();

    public World World => Game.World;

    public ScriptedInputDevice Device => Game.Device;

    public Platform.Input.Input Input => World.Get<Platform.Input.Input>();

    public UiSystem Ui => World.Get<UiSystem>();

    public AudioSystem Audio => World.Get<AudioSystem>();

    public ZPlayerInput Player { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(1f / 60);
        }
    }

    /// <summary>Puts the finger down, or moves it there, for one frame.</summary>
    public void Touch(int finger, Vector2 at)
    {
        Device.SetTouch(finger, at);
        Step();
    }

    public void Lift(int finger)
    {
        Device.LiftTouch(finger);
        Step();
    }

    /// <summary>A finger down for a frame and up the next.</summary>
    public void Tap(Vector2 at, int finger = 0)
    {
        Touch(finger, at);
        Lift(finger);
    }

    /// <summary>Down, one move by <paramref name="by"/>, up: three frames.</summary>
    public void Drag(Vector2 from, Vector2 by, int finger = 0)
    {
        Touch(finger, from);
        Touch(finger, from + by);
        Lift(finger);
    }

    public void Dispose() => Game.Dispose();
}
