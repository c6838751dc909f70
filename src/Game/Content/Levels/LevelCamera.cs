using System.Numerics;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// The level's main camera until the local player character exists: frames the sector's first start point. From
/// then on the character's own cameras move it and this component leaves it alone.
/// </summary>
public sealed class LevelCamera : Component, ILateFrameUpdate
{
    private PlayerSpawn? spawn;

    public void OnLateFrame()
    {
        spawn ??= World.Scenes.Active.FindComponent<PlayerSpawn>();
        if (spawn is null || spawn.LocalPlayer is not null || spawn.spawnersList.Count == 0)
        {
            return;
        }

        var start = spawn.spawnersList[0].Transform.Position;
        Transform.Position = start - (spawn.fwdVector * 10f) + new Vector3(0, 4f, 0);
        Transform.LookAt(start + new Vector3(0, 1f, 0));
    }
}
