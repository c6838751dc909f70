/*
 * Turns a checked level layout into entities of a scene. Build makes the complete playable level
 * in steps, while BuildBackdrop makes a picture of it in one call; both share AddSun,
 * ApplyLighting, AddGround and AddProp, and the solid flag decides whether the last two add
 * colliders. LevelManager receives the sun early and the zones only at the very end. The box
 * colliders made here are also what LevelNavigation reads to find the walkable area, so a change
 * to blockers or edges changes where the zombies' navigation can go. The layout must have passed
 * LevelLayoutChecks, because arrays are indexed here without further tests.
 */
using System.Numerics;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// Builds a location's scene from its level file: the sun ("MainLight"), the "LocationCenter" marker, the ground
/// with its edges, the shared scenery, and one zone per sector with its scenery, lamps, the player spawn and its
/// start points, and marked places for spawners, loot and zone limiters. Yields its progress between pieces.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>Scene view ids of the zones' player spawns: this plus the sector number.</summary>
    public const int PlayerSpawnViewId = 100;

    /// <summary>
    /// Height in metres of the invisible walls round the ground. They are centred at half of it, so
    /// they reach from y = 0 to y = 6.
    /// </summary>
    private const float EdgeHeight = 6f;

    /// <summary>
    /// An iterator: nothing is built until the caller enumerates it, and each step runs only when
    /// the next value is asked for. The values are progress from 0 to 1. The caller must go on
    /// until the sequence ends, not stop at the value 1, since the zones are handed over after it.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, LevelLayout layout)
    {
        var level = scene.CreateEntity("Level");
        var manager = level.AddComponent(new LevelManager { isNight = layout.IsNight });
        // Only the ground size is stored here; the component reads the scene's box colliders in
        // its own OnStart.
        level.AddComponent(new LevelNavigation { GroundSize = new Vector2(layout.Ground.Size[0], layout.Ground.Size[1]) });
        manager.theSun = AddSun(scene, layout.Sun);
        ApplyLighting(scene, layout);
        var center = scene.CreateEntity("LocationCenter");
        center.Tag = "LocationCenter";
        center.Transform.Position = ToVector(layout.Center);
        AddGround(scene, layout.Ground);
        // The background takes the fog's colour when there is fog, so that distant things fade
        // into the same colour that lies behind them.
        var camera = scene.CreateEntity("Main Camera");
        camera.Tag = Camera.MainTag;
        // The camera behind the shoulder works a few tenths of a metre from walls: a near plane of 10 cm keeps them out of the picture.
        camera.AddComponent(new Camera
        {
            FieldOfView = 55f,
            NearClipPlane = 0.1f,
            FarClipPlane = 400f,
            BackgroundColor = LevelColors.Parse(layout.Fog?.Color ?? "#8fa8c0"),
        });
        camera.AddComponent<LevelCamera>();
        yield return 0.1f;

        var scenery = scene.CreateEntity("Scenery");
        foreach (var prop in layout.Props)
        {
            AddProp(scenery, prop);
        }

        yield return 0.2f;
        var zones = new Entity[layout.Sectors.Length];
        for (var s = 0; s < zones.Length; s++)
        {
            zones[s] = AddZone(scene, layout, s);
            // The zones share the last 0.8 evenly: with four sectors the values are 0.4, 0.6, 0.8
            // and 1. The multiplication by a float comes before the division, which keeps it from
            // being an integer division.
            yield return 0.2f + (0.8f * (s + 1) / zones.Length);
        }

        // The index in this array is the sector number, as in layout.Sectors.
        manager.zones = zones;
    }

    /// <summary>
    /// A location's look for a backdrop: the sun, the lighting, the ground, the shared scenery and that of one sector,
    /// drawn only (no colliders: nothing walks or shoots there).
    /// </summary>
    public static void BuildBackdrop(Scene scene, LevelLayout layout, int sector)
    {
        // Runs at once, unlike Build, and adds no level manager, navigation, camera or spawn
        // places. The sector number must be a valid index into layout.Sectors. Lamps still get
        // their lights, because those do not depend on the solid flag.
        AddSun(scene, layout.Sun);
        ApplyLighting(scene, layout);
        AddGround(scene, layout.Ground, solid: false);
        var scenery = scene.CreateEntity("Scenery");
        foreach (var prop in layout.Props.Concat(layout.Sectors[sector].Props))
        {
            AddProp(scenery, prop, solid: false);
        }
    }

    /// <summary>
    /// Builds one scenery piece under a parent; walls, fences and sandbags run between their two points. A
    /// <paramref name="solid"/> piece that blocks movement gets its colliders.
    /// </summary>
    public static Entity AddProp(Entity parent, PropLayout prop, bool solid = true)
    {
        // Find gives null for an unknown kind, which LevelLayoutChecks has already refused.
        var kind = PropKinds.Find(prop.Kind)!;
        var at = ToVector(prop.At);
        var size = prop.Size is { } given ? ToVector(given) : ToVector(kind.DefaultSize);
        var yaw = prop.Yaw;
        if (kind.RunsBetweenPoints)
        {
            // The length is measured on the ground plane and kept to at least 0.1, so that two
            // equal points still give a piece with some width. The turn lays the piece's X axis
            // along the run and replaces the prop's own yaw. From (0, 0, 0) to (3, 0, 4) the width
            // is 5, the yaw about -53.1 degrees and the centre (1.5, 0, 2). A height difference
            // moves the centre by half of it but does not tilt the piece.
            var run = ToVector(prop.To!) - at;
            size.X = MathF.Max(0.1f, new Vector2(run.X, run.Z).Length());
            yaw = MathF.Atan2(run.Z, run.X) * -GameMath.Rad2Deg;
            at += run / 2;
        }

        var model = PropRecipes.Make(kind.Name, size, LevelColors.Parse(prop.Color ?? kind.DefaultColor));
        var entity = parent.CreateChild(kind.Name);
        entity.Transform.LocalPosition = at;
        entity.Transform.LocalRotation = GameMath.Euler(0, yaw, 0);
        foreach (var part in model.Parts)
        {
            AddPart(entity, part);
        }

        if (solid && kind.BlocksMovement)
        {
            foreach (var (center, blockSize) in model.Blockers)
            {
                // Each blocker is a child of the prop, so its centre is in the prop's space and
                // turns with the yaw. It has no tag or mesh of its own; MaterialType sits beside
                // the collider on the same entity.
                var blocker = entity.CreateChild("blocker");
                blocker.Transform.LocalPosition = center;
                blocker.AddComponent(new BoxCollider { Size = blockSize });
                blocker.AddComponent(new MaterialType { TypeOfMaterial = kind.Material });
            }
        }

        if (model.LampAt is { } lampAt)
        {
            var bulb = entity.CreateChild("light");
            bulb.Transform.LocalPosition = lampAt;
            bulb.AddComponent(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.85f, 0.6f), Range = 14f, Intensity = 1.2f });
            bulb.AddComponent<LighterEnable>();
        }

        return entity;
    }

    /// <summary>
    /// Each part gets a material of its own. A glow of 0 leaves the emission colour untouched;
    /// above 0 the part's own colour is scaled by it.
    /// </summary>
    private static void AddPart(Entity prop, PropPart part)
    {
        var piece = prop.CreateChild(part.Name);
        piece.Transform.LocalPosition = part.Offset;
        piece.Transform.LocalRotation = part.Rotation;
        piece.Transform.LocalScale = part.Scale;
        var material = new Material(part.Color) { Name = part.Name };
        if (part.Glow > 0f)
        {
            material.EmissionColor = part.Color * part.Glow;
        }

        piece.AddComponent(new MeshRenderer { Mesh = part.Mesh, SharedMaterial = material });
    }

    /// <summary>
    /// Returns the light so that Build can give it to the level manager; the backdrop ignores it.
    /// </summary>
    private static Light AddSun(Scene scene, SunLayout sun)
    {
        var entity = scene.CreateEntity("Sun");
        entity.Tag = "MainLight";
        entity.Transform.Rotation = GameMath.LookRotation(ToVector(sun.Direction));
        return entity.AddComponent(new Light
        {
            Kind = LightKind.Directional,
            Color = LevelColors.Parse(sun.Color),
            Intensity = sun.Intensity,
        });
    }

    private static void ApplyLighting(Scene scene, LevelLayout layout)
    {
        var lighting = SceneLighting.For(scene);
        lighting.AmbientColor = LevelColors.Parse(layout.Ambient);
        // Without fog only the switch is set, and the fog colour and distances stay as they are.
        lighting.FogEnabled = layout.Fog is not null;
        if (layout.Fog is { } fog)
        {
            lighting.FogColor = LevelColors.Parse(fog.Color);
            lighting.FogStart = fog.Start;
            lighting.FogEnd = fog.End;
        }
    }

    private static void AddGround(Scene scene, GroundLayout ground, bool solid = true)
    {
        var (width, depth) = (ground.Size[0], ground.Size[1]);
        var entity = scene.CreateEntity("Ground");
        var surface = entity.CreateChild("surface");
        // Half the thickness below zero puts the top of the ground at y = 0, the height the
        // layout's positions count from. The floor collider below does the same with 1 m of
        // thickness, and the road lies from 0 to 0.02 so that its top is clear of the ground's.
        surface.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
        surface.AddComponent(new MeshRenderer
        {
            Mesh = PrimitiveMeshes.Box(new Vector3(width, 0.2f, depth)),
            SharedMaterial = new Material(LevelColors.Parse(ground.Color)) { Name = "ground" },
            ShadowMode = ShadowMode.Off,
        });
        var floor = entity.CreateChild("floor");
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        if (ground.Road > 0f)
        {
            var road = entity.CreateChild("road");
            road.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
            road.AddComponent(new MeshRenderer
            {
                Mesh = PrimitiveMeshes.Box(new Vector3(width, 0.02f, ground.Road)),
                SharedMaterial = new Material(LevelColors.Parse(ground.RoadColor)) { Name = "road" },
                ShadowMode = ShadowMode.Off,
            });
        }

        if (!solid)
        {
            return;
        }

        floor.AddComponent(new BoxCollider { Size = new Vector3(width, 1f, depth) });
        floor.AddComponent(new MaterialType { TypeOfMaterial = MaterialTypeEnum.Dirt });

        // Invisible edges keep everyone on the ground.
        foreach (var (center, size) in new[]
        {
            (new Vector3(0, EdgeHeight / 2, depth / 2 + 0.5f), new Vector3(width + 2, EdgeHeight, 1)),
            (new Vector3(0, EdgeHeight / 2, -depth / 2 - 0.5f), new Vector3(width + 2, EdgeHeight, 1)),
            (new Vector3(width / 2 + 0.5f, EdgeHeight / 2, 0), new Vector3(1, EdgeHeight, depth + 2)),
            (new Vector3(-width / 2 - 0.5f, EdgeHeight / 2, 0), new Vector3(1, EdgeHeight, depth + 2)),
        })
        {
            // Each wall is 1 m thick and centred half a metre outside the ground, so its inner
            // face meets the border: on a ground 80 deep it spans z = 40 to 41. The extra 2 m of
            // length closes the corners.
            var edge = entity.CreateChild("edge");
            edge.Transform.LocalPosition = center;
            edge.AddComponent(new BoxCollider { Size = size });
            edge.AddComponent(new MaterialType { TypeOfMaterial = MaterialTypeEnum.Dirt });
        }
    }

    /// <summary>
    /// Builds everything that belongs to one sector under a single root entity, so the zone can be
    /// handled as a whole.
    /// </summary>
    private static Entity AddZone(Scene scene, LevelLayout layout, int sector)
    {
        var sectorLayout = layout.Sectors[sector];
        var zone = scene.CreateEntity($"Zone {sector}: {sectorLayout.Name}");
        foreach (var prop in sectorLayout.Props)
        {
            AddProp(zone, prop);
        }

        var spawn = zone.CreateChild("PlayerSpawn");
        // Sector 0 gets view id 100, sector 2 gets 102. The ids follow the order of the sectors in
        // the file, so reordering them changes the ids.
        spawn.AddComponent(new NetView { ViewId = PlayerSpawnViewId + sector });
        spawn.AddComponent(new PlayerSpawn { fwdVector = Vector3.Normalize(ToVector(layout.PlayerForward)) });
        foreach (var point in sectorLayout.SpawnPoints)
        {
            var start = AddPlace(spawn, "spawn point", point.At, point.Yaw);
            start.AddComponent(new MeshRenderer
            {
                Mesh = PrimitiveMeshes.Cylinder(0.4f, 0.05f, 8),
                SharedMaterial = new Material(new Color(0.2f, 0.8f, 0.3f)),
                ShadowMode = ShadowMode.Off,
            });
        }

        var spawners = zone.CreateChild("Spawners");
        foreach (var spawner in sectorLayout.Spawners)
        {
            var place = AddPlace(spawners, "spawner place", spawner.At, 0);
            // Both components carry the same limit and radius, so a change to one must be made to
            // the other.
            place.AddComponent(new SpawnerPlace { Limit = spawner.Limit, ActivationRadius = spawner.ActivationRadius });
            place.AddComponent(new ZSpawner { spawnLimit = spawner.Limit, activationRadius = spawner.ActivationRadius });
        }

        var loot = zone.CreateChild("Loot places");
        foreach (var place in sectorLayout.Loot)
        {
            AddPlace(loot, "loot place", place.At, place.Yaw);
        }

        foreach (var area in sectorLayout.Limiters)
        {
            var limiter = AddPlace(zone, area.Kind, area.At, 0);
            limiter.Tag = "limiterTrig";
            // The box is raised by half its height so that the given position is the middle of its
            // base: a height of 4 reaches from 0 to 4 above it. Being a trigger also keeps it out
            // of the walkable area's blockers. The kind is passed on only as the entity's name.
            limiter.AddComponent(new BoxCollider { Size = ToVector(area.Size), IsTrigger = true, Center = new Vector3(0, area.Size[1] / 2, 0) });
        }

        return zone;
    }

    /// <summary>
    /// The position and yaw are relative to the parent.
    /// </summary>
    private static Entity AddPlace(Entity parent, string name, float[] at, float yaw)
    {
        var place = parent.CreateChild(name);
        place.Transform.LocalPosition = ToVector(at);
        place.Transform.LocalRotation = GameMath.Euler(0, yaw, 0);
        return place;
    }

    /// <summary>
    /// Needs at least three numbers, so it does not suit the ground's size, which has two.
    /// </summary>
    private static Vector3 ToVector(float[] v) => new(v[0], v[1], v[2]);
}
