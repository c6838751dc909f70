using System.Numerics;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Player;

/// <summary>A level loaded offline with scripted keyboard and mouse, up to the local character's first frames.</summary>
public sealed class PlayerRig : IDisposable
{
    public PlayerRig(string location, int sector, Action<Platform.Preferences.PreferencesStore>? settings = null)
    {
        settings?.Invoke(Game.Preferences);
        OfflineLaunch.Start(World, location, sector);
        Game.Steps.WaitUntil("the local character is ready", () => World.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer?.GetComponent<PlayerMovement>() is { isReady: true }, frames: 300);
        Movement = World.Scenes.Active.FindComponent<PlayerSpawn>()!.LocalPlayer!.GetComponent<PlayerMovement>()!;
        Frames(30);
    }

    public GameWorld Game { get; } = new();

    public World World => Game.World;

    public ScriptedInputDevice Device => Game.Device;

    public PlayerMovement Movement { get; }

    public Entity Character => Movement.Entity;

    public Vector3 Position => Character.Transform.Position;

    public Camera MainCamera => RenderWorld.Of(World).MainCamera!;

    public void Frames(int count) => World.RunFrames(count);

    /// <summary>Holds a key for some frames, then lets it go.</summary>
    public void Hold(Key key, int frames)
    {
        Device.Press(key);
        Frames(frames);
        Device.Release(key);
    }

    /// <summary>A static box in the level (a wall, a ledge), turned before its collider is made.</summary>
    public Entity Box(Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var box = World.Scenes.Active.CreateEntity("test box");
        box.Transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        box.AddComponent(new BoxCollider { Size = size });
        return box;
    }

    public void Dispose() => Game.Dispose();
}
