using System.Numerics;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// A zombie spawner of the level. On the room master it creates zombies over the room service, one at a time with a
/// pause after each, while a player is within <see cref="activationRadius"/>, until its own limit; all spawners
/// together keep at most ten zombies alive and create at most the level's goal plus four. Every client adds the
/// spawners' limits up to the level's kill goal. A spawner may instead create one bot player character.
/// Class-wide counters are one value per client (World) and are reset by every spawner at creation.
/// </summary>
public sealed class ZSpawner : Component
{
    /// <summary>Zombies alive at once, all spawners together, is this plus one.</summary>
    public const int MostOnScene = 9;

    /// <summary>Zombies created in a level may pass the goal by this many less one.</summary>
    public const int OverGoal = 4;

    private static readonly ClassValue<int> ZombiesGoalValue = new(0);
    private static readonly ClassValue<int> ZombiesTotalOnSceneValue = new(0);
    private static readonly ClassValue<bool> SpawningGrantedValue = new(false);
    private static readonly ClassValue<int> ZSpawnedValue = new(0);

    /// <summary>How many of the kinds, from the first, this spawner draws from (2 to 4).</summary>
    public int zombieKinds = 4;

    /// <summary>Seconds of pause after each spawn.</summary>
    public float periodOfSpawn = 5f;

    /// <summary>Zombies this spawner may create; 0 means no limit.</summary>
    public int spawnLimit;

    /// <summary>Metres within which a player must be.</summary>
    public float activationRadius = 30f;

    public readonly List<string> zNames = [];
    public int lastSpawned = -1;
    public float lastSpawnedTime;
    public bool overrideHealth;
    public float healthTorso = 20f;
    public float healthPuzo = 50f;
    public float healthHips = 10f;
    public bool spawnOnce;
    public int spawnedByThis;
    public bool SideScroller;
    public ZSpawnerBarrier? barrier;
    public bool spawnerVisible;
    public bool alwaysVisible;
    public bool spawnHumanBot;
    public Entity? mainPlayer;
    public Vector3 thisPos;
    public Entity? mainLight;

    /// <summary>The level's kill goal: the sum of the spawners' limits, lowered per departed player.</summary>
    public static int zombiesGoal
    {
        get => ZombiesGoalValue.Value;
        set => ZombiesGoalValue.Value = value;
    }

    /// <summary>Zombies created and not yet removed.</summary>
    public static int zombiesTotalOnScene
    {
        get => ZombiesTotalOnSceneValue.Value;
        set => ZombiesTotalOnSceneValue.Value = value;
    }

    /// <summary>False ends every spawner's routine at its next step.</summary>
    public static bool spawningGranted
    {
        get => SpawningGrantedValue.Value;
        set => SpawningGrantedValue.Value = value;
    }

    /// <summary>Zombies created in the level.</summary>
    public static int zSpawned
    {
        get => ZSpawnedValue.Value;
        set => ZSpawnedValue.Value = value;
    }

    private RoomService Rooms => World.Get<RoomService>();

    /// <summary>The next zombie's kind: never the same kind twice in a row from one spawner.</summary>
    public int getRndZombie()
    {
        var kinds = Math.Clamp(zombieKinds, 1, zNames.Count);
        var kind = World.Random.Range(0, kinds);
        while (kinds > 1 && kind == lastSpawned)
        {
            kind = World.Random.Range(0, kinds);
        }

        lastSpawned = kind;
        return kind;
    }

    /// <summary>Creates one bot player character here, over the room service.</summary>
    public void CreateAIObject()
    {
        var template = World.Random.Range(0, 10) < 5 ? TemplateNames.MaleBot : TemplateNames.FemaleBot;
        var bot = Rooms.InstantiateForRoom(template, Transform.Position, Quaternion.Identity);
        if (bot is null)
        {
            return;
        }

        bot.GetComponent<ZPlayerInput>()?.isAI = true;
        bot.SetActive(true);
    }

    protected override void OnCreated()
    {
        zombiesGoal = 0;
        thisPos = Transform.Position;
        zNames.Clear();
        zNames.AddRange(ZombieTemplates.Kinds.Select(k => k.Name + TemplateNames.ZombieKindSuffix));
        zSpawned = 0;
        zombiesTotalOnScene = 0;
        spawnerVisible = !SideScroller;
        lastSpawnedTime = Time.RealTimeSinceStartup;
        mainLight = Entity.Scene?.FindWithTag("MainLight");
    }

    protected override void OnStart()
    {
        zombiesGoal += spawnLimit;
        if (spawnLimit == 0)
        {
            spawnLimit = int.MaxValue;
        }

        lastSpawned = -1;
        spawningGranted = true;
        StartRoutine(SpawnRoutine());
    }

    private IEnumerator<Wait> SpawnRoutine()
    {
        // Playing alone, the offline room is made after the level starts; only then is it known who is the master.
        while (!Rooms.InRoom)
        {
            yield return Wait.NextFrame;
        }

        if (!Rooms.IsMasterClient)
        {
            Log.Info("Not master, no zombie spawning");
            yield break;
        }

        if (spawnHumanBot)
        {
            CreateAIObject();
            yield break;
        }

        yield return Wait.Seconds(1f);
        mainPlayer = Entity.Scene!.FindWithTag("Player");
        while (spawningGranted)
        {
            if (mainPlayer is null || mainPlayer.IsDestroyed)
            {
                mainPlayer = Entity.Scene!.FindWithTag("Player");
                yield return Wait.Seconds(0.2f);
                continue;
            }

            spawnerVisible = Vector3.DistanceSquared(mainPlayer.Transform.Position, thisPos) < activationRadius * activationRadius || alwaysVisible;
            if (!MaySpawn())
            {
                yield return Wait.Seconds(0.2f);
                continue;
            }

            var agent = Spawn();
            yield return Wait.Seconds(periodOfSpawn);
            var clearance = ClearanceOf(agent);
            yield return Wait.Seconds(0.5f);
            while (clearance < 9f)
            {
                clearance = ClearanceOf(agent);
                yield return Wait.Seconds(0.5f);
            }

            if (spawnOnce)
            {
                World.Destroy(Entity, 1f);
                yield break;
            }
        }
    }

    private bool MaySpawn() =>
        spawnerVisible
        && zombiesTotalOnScene <= MostOnScene
        && zSpawned < zombiesGoal + OverGoal
        && Time.RealTimeSinceStartup - lastSpawnedTime > 1f
        && spawnedByThis < spawnLimit;

    /// <summary>Creates the next zombie facing the camera and hands it its settings; returns its navigation agent.</summary>
    private NavAgent? Spawn()
    {
        lastSpawnedTime = Time.RealTimeSinceStartup;
        zombiesTotalOnScene++;
        spawnedByThis++;
        if (spawnedByThis >= spawnLimit && SideScroller && barrier is not null)
        {
            barrier.SpawnerEmptiedReport();
        }

        zSpawned++;
        var position = Transform.Position;
        var zombie = Rooms.InstantiateForRoom(zNames[getRndZombie()] + TemplateNames.MobSuffix, position, HeadingTowardsCamera(position));
        if (zombie?.GetComponent<ZombieManager>() is not { } manager)
        {
            return null;
        }

        if (overrideHealth)
        {
            manager.health_Body = healthPuzo;
            manager.health_upBody = healthTorso;
            manager.health_hips = healthHips;
        }

        if (mainLight is not null)
        {
            manager.sunDirection = mainLight.Transform.Forward;
        }

        if (World.Random.Range(0f, 1.001f) < FastZombieChance())
        {
            manager.isFastZombie = true;
        }

        return zombie.GetComponentInChildren<NavAgent>();
    }

    private Quaternion HeadingTowardsCamera(Vector3 from)
    {
        if (Entity.Scene!.FindWithTag(Camera.MainTag) is not { } camera)
        {
            return Quaternion.Identity;
        }

        var look = camera.Transform.Position - from;
        look.Y = 0f;
        return look.LengthSquared() > 1e-6f ? GameMath.LookRotation(Vector3.Normalize(look)) : Quaternion.Identity;
    }

    private float FastZombieChance() =>
        World.TryGet<PreferencesStore>(out var store) ? Constants.FastZombiesOf(Constants.CurrentLevelKey(store)) : 0f;

    /// <summary>Squared metres from the last zombie to this spawner; a zombie that is gone counts as clear.</summary>
    private float ClearanceOf(NavAgent? agent) =>
        agent is null || agent.IsDestroyed ? 10f : Vector3.DistanceSquared(agent.Transform.Position, Transform.Position);
}
