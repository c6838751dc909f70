using System.Numerics;
using Sectorfall.Bench.Rendering;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// Screenshots of fire and sniper effects, in the window, driven from a harness: one player in a room of its own on a
/// loopback room server, a row of zombies standing ahead of it in the side view, their hunting off. A flame touches the middle
/// one's chest (`DIR/fire-burning.png` a second later, `DIR/fire-charred.png` when it has burnt to death); then a
/// sniper-coded hit from the character strikes the first of a new row in the chest (`DIR/sniper-burst.png` as it
/// bursts, `DIR/sniper-through.png` when the bullet has gone on through the next). `level=NAME` picks the level.
/// </summary>
public static class FireGallery
{
    private const int Zombies = 3;
    private const float Distance = 3.5f;
    private const float Spacing = 1.3f;

    public static int Run(string[] args) => GalleryRoom.Run(args, "fire gallery", (room, renderer, character, folder) =>
    {
        if (character.camType != CamType.side)
        {
            character.SwitchCamera();
        }

        var world = room.Master.World;
        var row = Place(world, character);
        Burn(room, renderer, row, folder);
        foreach (var zombie in row)
        {
            world.Get<RoomService>().Destroy(zombie.Entity);
        }

        Snipe(room, renderer, character, Place(world, character), folder);
    });

    private static void Burn(HordeRoom room, DesktopRenderer renderer, List<ZombieManager> row, string folder)
    {
        var burning = row[1];
        Frames(room, renderer, 30);
        using (room.Master.World.Enter())
        {
            burning.bodies[BodyIndex.UpperTorso].Entity.GetComponent<FirethrowerAttackTrigger>()!.OnParticleContact(burning.Entity);
        }

        Frames(room, renderer, 70);
        Save(room, renderer, Path.Combine(folder, "fire-burning.png"));
        Console.WriteLine($"  flame particles alive on the burning zombie: {burning.flame!.GetComponent<ParticleSystem>()!.ParticleCount}");
        for (var frame = 0; frame < 60 * 15 && !burning.isDead; frame++)
        {
            Frames(room, renderer, 1);
        }

        Frames(room, renderer, 80);
        Save(room, renderer, Path.Combine(folder, "fire-charred.png"));
    }

    private static void Snipe(HordeRoom room, DesktopRenderer renderer, PlayerMovement character, List<ZombieManager> row, string folder)
    {
        Frames(room, renderer, 30);
        var target = row[0];
        var chest = target.bodies[BodyIndex.UpperTorso];
        var at = chest.Entity.Transform.TransformPoint(chest.Entity.GetComponent<Collider>()!.Center);
        var from = character.Transform.Position with { Y = at.Y };
        var before = Census(room.Master.World);
        using (room.Master.World.Enter())
        {
            target.BulletImpact(from, at, chest.Entity, ZombieWeaponHits.Sniper, Vector3.Normalize(from - at));
        }

        Frames(room, renderer, 5);
        Save(room, renderer, Path.Combine(folder, "sniper-burst.png"));
        Frames(room, renderer, 14);
        Save(room, renderer, Path.Combine(folder, "sniper-through.png"));
        var after = Census(room.Master.World);
        Console.WriteLine($"  two bursts: entities {before.Entities} -> {after.Entities}, awake bodies {before.Awake} -> {after.Awake}");
    }

    /// <summary>The entities in the scene and the bodies of the physics awake.</summary>
    private static (int Entities, int Awake) Census(World world) =>
        (world.Scenes.Active.AllEntities().Count(), world.Scenes.Active.FindComponents<Body>().Count(b => b.IsActiveAndEnabled && !b.IsKinematic && !b.IsSleeping));

    private static void Frames(HordeRoom room, DesktopRenderer renderer, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step(room, renderer, null);
        }
    }

    private static void Save(HordeRoom room, DesktopRenderer renderer, string path)
    {
        Step(room, renderer, path);
        Console.WriteLine($"  {path}");
    }

    /// <summary>A frame of the master, drawn, and of the server.</summary>
    private static void Step(HordeRoom room, DesktopRenderer renderer, string? shot)
    {
        HordeBench.StepMaster(room.Master.World, renderer, shot);
        room.StepOthers();
    }

    /// <summary>A row of zombies ahead of the character along the lane, facing it, one of each kind.</summary>
    private static List<ZombieManager> Place(World world, PlayerMovement character)
    {
        var from = character.Transform.Position;
        var ahead = Vector3.Normalize(character.lookRightVector with { Y = 0f });
        var rooms = world.Get<RoomService>();
        var placed = new List<ZombieManager>();
        for (var i = 0; i < Zombies; i++)
        {
            var at = from + (ahead * (Distance + (i * Spacing)));
            var kind = ZombieTemplates.Kinds[i % ZombieTemplates.Kinds.Count];
            var zombie = rooms.InstantiateForRoom(kind.Name + TemplateNames.ZombieKindSuffix + TemplateNames.MobSuffix, at, GameMath.LookRotation(from - at))!;
            zombie.GetComponent<ZombieBehaviourAction>()!.Enabled = false;
            zombie.GetComponentInChildren<Platform.Navigation.NavAgent>()!.Enabled = false;
            placed.Add(zombie.GetComponent<ZombieManager>()!);
        }

        return placed;
    }
}
