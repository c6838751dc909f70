using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Tests.Player;

/// <summary>
/// A level loaded offline with scripted keyboard and mouse, up to the local character's first frames. The player has
/// played before (the first-launch help stays closed) unless <paramref name="settings"/> says otherwise.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    /// <param name="game">The game World to play the level in (its seed, its input device), disposed with the rig; a new one by default.</param>
    public PlayerRig(string location, int sector, Action<Platform.Preferences.PreferencesStore>? settings = null, GameWorld? game = null)
    {
        Game = game ?? new GameWorld();
        StoredKeys.FirstTimeLaunch.Write(Game.Preferences, 1);
        settings?.Invoke(Game.Preferences);
        OfflineLaunch.Start(World, location, sector);
        Game.Steps.WaitUntil("the local character is ready", () => World.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer?.GetComponent<PlayerMovement>() is { isReady: true }, frames: 300);
        Movement = World.Scenes.Active.FindComponent<PlayerSpawn>()!.LocalPlayer!.GetComponent<PlayerMovement>()!;
        Frames(30);
    }

    public GameWorld Game { get; }

    public World World => Game.World;

    public ScriptedInputDevice Device => Game.Device;

    public PlayerMovement Movement { get; }

    public Entity Character => Movement.Entity;

    /// <summary>The local character's display.</summary>
    public HUDProcessing Hud => Character.GetComponentInChildren<HUDProcessing>()!;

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

    /// <summary>
    /// The reticle as the backend is handed it: the middle of the marks drawn in <paramref name="color"/> and how far the
    /// ticks stand from it, in drawing pixels (y up). Fails unless its five marks are drawn in that colour.
    /// </summary>
    public (Vector2 Centre, float Spread) Reticle(UiColor color)
    {
        var marks = World.Get<UiSystem>().BuildDrawList().Commands
            .Where(command => command.Kind == UiDrawKind.Quad && command.Color == color)
            .Select(command => (command.Corners.LowerLeft + command.Corners.UpperRight) / 2)
            .ToList();
        Assert.Equal(5, marks.Count);
        var centre = marks.Aggregate(Vector2.Zero, (sum, mark) => sum + mark) / marks.Count;
        return (centre, marks.Max(mark => Vector2.Distance(mark, centre)));
    }

    /// <summary>Where a world point is drawn, in drawing pixels (y up).</summary>
    public Vector2 Drawn(Vector3 point)
    {
        var onScreen = MainCamera.WorldToScreenPoint(point);
        return new Vector2(onScreen.X, MainCamera.ScreenSize.Y - onScreen.Y);
    }

    public void Dispose() => Game.Dispose();
}
