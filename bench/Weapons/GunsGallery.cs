using System.Numerics;
using Sectorfall.Bench.Rendering;
using Sectorfall.Bench.Zombies;
using Sectorfall.Game.Content.Weapons;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Weapons;

/// <summary>
/// Screenshots of the guns firing, in the window: one player in a room of its own on a loopback room server, a few
/// zombies held standing ahead, and each of the named weapons (`weapons=pistole,pp90,shotgun,sniper`) taken in hand and
/// fired at them in the side view and behind the shoulder. Saves `DIR/fire-VIEW-WEAPON.png` just after a shot.
/// `level=NAME` picks the level.
/// </summary>
public static class GunsGallery
{
    private const int Zombies = 4;
    private const float Distance = 9f;
    private const float SideDistance = 4f;

    public static int Run(string[] args)
    {
        var names = (HordeBench.Option(args, "weapons") ?? "pistole,pp90,shotgun,sniper").Split(',');
        return GalleryRoom.Run(args, "guns gallery", (room, renderer, character, folder) =>
        {
            var world = room.Master.World;
            foreach (var side in new[] { true, false })
            {
                if ((character.camType == CamType.side) != side)
                {
                    character.SwitchCamera();
                }

                var zombies = Place(world, character, side);
                foreach (var name in names)
                {
                    var path = Path.Combine(folder, $"fire-{(side ? "side" : "tps")}-{name}.png");
                    Fire(room, renderer, character, zombies, name, side, path);
                    Console.WriteLine($"  {path}");
                }

                foreach (var zombie in zombies)
                {
                    world.Get<RoomService>().Destroy(zombie.Root);
                }
            }
        });
    }

    /// <summary>Takes the weapon in hand, aims at the middle zombie, holds fire and saves the frame after a shot.</summary>
    private static void Fire(HordeRoom room, DesktopRenderer renderer, PlayerMovement character, List<(Entity Root, Entity Body, Vector3 At)> zombies, string name, bool side, string path)
    {
        var world = room.Master.World;
        var weapons = character.GetComponent<WeaponManager>()!;
        var index = Constants.WeaponClassIndex(name);
        using (world.Enter())
        {
            weapons.MSG_WeaponPicked(name, index);
        }

        var target = zombies[zombies.Count / 2].At + (1.2f * Vector3.UnitY);
        var input = character.zInput!;
        for (var frame = 0; frame < 320; frame++)
        {
            var firing = frame > 120;
            input.PrimaryFire(firing && (frame % 20 < 3 || index is 1 or 4 or 5));
            var shot = firing && frame > 140 && world.Scenes.Active.Roots.Any(e => e.Name == GunEffects.BulletTrailName && !e.IsDestroyRequested);
            Step(room, renderer, character, zombies, target, side, shot ? path : null);
            if (shot)
            {
                break;
            }
        }

        input.PrimaryFire(false);
        for (var frame = 0; frame < 90; frame++)
        {
            Step(room, renderer, character, zombies, target, side, null);
        }
    }

    private static void Step(HordeRoom room, DesktopRenderer renderer, PlayerMovement character, List<(Entity Root, Entity Body, Vector3 At)> zombies, Vector3 target, bool side, string? shot)
    {
        var world = room.Master.World;
        if (side && character.mainCamera is { } camera)
        {
            var onScreen = camera.WorldToScreenPoint(target);
            character.mousePos = new Vector3(onScreen.X, camera.ScreenSize.Y - onScreen.Y, 0f);
        }
        else if (character.cameraHolder is { } holder)
        {
            var towards = Vector3.Normalize(target - holder.Transform.Position);
            character.rotationX = MathF.Atan2(towards.X, towards.Z) * GameMath.Rad2Deg;
            character.rotationY = -MathF.Asin(towards.Y) * GameMath.Rad2Deg;
        }

        HordeBench.StepMaster(world, renderer, shot);
        room.StepOthers();
        foreach (var (_, body, at) in zombies)
        {
            body.Transform.Position = at;
        }
    }

    /// <summary>A row of zombies ahead of the character: along the lane in the side view, along its facing behind the shoulder.</summary>
    private static List<(Entity Root, Entity Body, Vector3 At)> Place(World world, PlayerMovement character, bool side)
    {
        var from = character.Transform.Position;
        var ahead = side ? character.lookRightVector : character.Transform.Forward with { Y = 0f };
        ahead = Vector3.Normalize(ahead);
        var across = Vector3.Cross(Vector3.UnitY, ahead);
        var placed = new List<(Entity, Entity, Vector3)>();
        var rooms = world.Get<RoomService>();
        for (var i = 0; i < Zombies; i++)
        {
            var at = from + (ahead * ((side ? SideDistance : Distance) + (i * 1.5f))) + (across * ((i - (Zombies / 2f)) * (side ? 0.6f : 1.2f)));
            var kind = ZombieTemplates.Kinds[i % ZombieTemplates.Kinds.Count];
            var zombie = rooms.InstantiateForRoom(kind.Name + TemplateNames.ZombieKindSuffix + TemplateNames.MobSuffix, at, GameMath.LookRotation(from - at))!;
            placed.Add((zombie, zombie.Find(ZombieTemplates.BodyName)!, at));
        }

        return placed;
    }
}
