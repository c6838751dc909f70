using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// The level's own main camera: frames the sector's start and then follows the local player character, from the
/// side in side-view levels and from behind the shoulder in the others. The character's own cameras take over
/// from it once the character carries them.
/// </summary>
public sealed class LevelCamera : Component, ILateFrameUpdate
{
    private PlayerSpawn? spawn;
    private bool behindShoulder;

    public void OnLateFrame()
    {
        spawn ??= World.Scenes.Active.FindComponent<PlayerSpawn>();
        if (spawn is null)
        {
            return;
        }

        var forward = spawn.fwdVector;
        if (spawn.LocalPlayer is { IsDestroyed: false } player)
        {
            var target = player.Transform.Position;
            if (behindShoulder)
            {
                var rotation = player.Transform.Rotation;
                Place(target + Vector3.Transform(new Vector3(0.7f, 2.0f, -3.2f), rotation), target + Vector3.Transform(new Vector3(0.4f, 1.5f, 6f), rotation));
            }
            else
            {
                Place(target - (forward * 9f) + new Vector3(0, 3.4f, 0), target + (forward * 2f) + new Vector3(0, 1.2f, 0));
            }
        }
        else if (spawn.spawnersList.Count > 0)
        {
            var start = spawn.spawnersList[0].Transform.Position;
            Place(start - (forward * 10f) + new Vector3(0, 4f, 0), start + new Vector3(0, 1f, 0));
        }
    }

    protected override void OnStart()
    {
        var store = World.Get<PreferencesStore>();
        behindShoulder = Constants.FpsCamOf(Constants.CurrentLevelKey(store));
    }

    private void Place(Vector3 position, Vector3 lookAt)
    {
        Transform.Position = position;
        Transform.LookAt(lookAt);
    }
}
