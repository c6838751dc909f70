using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.App;

/// <summary>
/// What a run ended with, as one JSON object: the level, the seed, frames and game seconds, how it ended, the frags
/// and the level's kill goal, the local character's health, armour, position, the weapon class in its hand and the
/// rounds it carries, the zombies alive and killed, the players in the room, the faults logged by game code, the frame
/// times (median, 95th and 99th percentile, maximum, in milliseconds) and the peak memory. A field the run has nothing
/// for (no level loaded, no character yet, no gun in hand) is left out.
/// </summary>
public static class RunReport
{
    private const double BytesPerMegabyte = 1024 * 1024;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The report of a run that ran <paramref name="frames"/> frames and ended as <paramref name="outcome"/>.</summary>
    public static JsonObject Of(World world, int seed, int frames, RunOutcome outcome, FrameTimes times)
    {
        using var scope = world.Enter();
        var scene = world.Scenes.Active;
        var inLevel = scene.FindComponent<LevelManager>() is not null;
        var character = scene.FindComponent<PlayerSpawn>()?.LocalPlayer is { IsDestroyed: false } local ? local : null;
        var health = character?.GetComponent<AttackHandler>();
        var gun = GunInHand(character);
        var room = world.TryGet<RoomService>(out var rooms) ? rooms.Room : null;
        using var process = Process.GetCurrentProcess();
        var fields = new (string Name, JsonNode? Value)[]
        {
            ("level", inLevel ? LevelKey.Format(scene.Name, StoredKeys.LocationNum.Read(world.Get<PreferencesStore>())) : null),
            ("seed", seed),
            ("frames", frames),
            ("gameSeconds", Math.Round(world.Time.GameTime, 4)),
            ("outcome", outcome.ToString().ToLowerInvariant()),
            ("frags", inLevel ? HUDProcessing.i_frags_zombies + HUDProcessing.i_frags_players : null),
            ("fragsGoal", inLevel ? ZSpawner.zombiesGoal : null),
            ("health", health is null ? null : Math.Round(health.hp, 2)),
            ("armor", health is null ? null : Math.Round(health.armor, 2)),
            ("position", character is null ? null : new JsonArray(character.Transform.Position.X, character.Transform.Position.Y, character.Transform.Position.Z)),
            ("weapon", WeaponInHand(character)),
            ("ammo", gun is null ? null : new JsonObject { ["magazine"] = gun.currentAmmo, ["spare"] = gun.cartridges * gun.ammoInCartidge }),
            ("zombiesAlive", inLevel ? scene.FindComponents<ZombieManager>().Count(z => !z.isDead) : null),
            ("zombiesKilled", inLevel ? HUDProcessing.i_frags_zombies : null),
            ("players", room?.Players.Count),
            ("faults", world.Log.Faults.Count),
            ("frameMs", times.Count == 0 ? null : new JsonObject
            {
                ["median"] = Math.Round(times.Percentile(0.5), 3),
                ["p95"] = Math.Round(times.Percentile(0.95), 3),
                ["p99"] = Math.Round(times.Percentile(0.99), 3),
                ["max"] = Math.Round(times.Max, 3),
            }),
            ("peakMemoryMB", Math.Round(process.PeakWorkingSet64 / BytesPerMegabyte, 1)),
        };

        var report = new JsonObject();
        foreach (var (name, value) in fields.Where(f => f.Value is not null))
        {
            report[name] = value;
        }

        return report;
    }

    /// <summary>How the local player's level ended, once it has: won or died; null while it is played or outside a level.</summary>
    public static RunOutcome? LevelEnding(World world)
    {
        using var scope = world.Enter();
        var character = world.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer;
        return character?.GetComponentInChildren<HUDProcessing>()?.LevelWon switch
        {
            true => RunOutcome.Won,
            false => RunOutcome.Died,
            null => null,
        };
    }

    /// <summary>The gun in the character's hand, or null without one (a flamethrower, or no character).</summary>
    private static GunShootingBase? GunInHand(Entity? character) =>
        character?.GetComponent<WeaponManager>() is { ClassInHand: >= 0 and var id } weapons && id < weapons.weapons.Count
            ? weapons.weapons[id].GetComponent<GunShootingBase>()
            : null;

    /// <summary>The class name of the weapon in the character's hand ("pistole"), or null without one.</summary>
    private static string? WeaponInHand(Entity? character) =>
        character?.GetComponent<WeaponManager>() is { ClassInHand: >= 0 and var id } && id < Constants.weaponClassNames.Count ? Constants.weaponClassNames[id] : null;

    /// <summary>Writes <paramref name="report"/> to <paramref name="path"/> (folders are created); false, logged, when it cannot be written.</summary>
    public static bool Write(string path, JsonObject report, Log log)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(path, report.ToJsonString(Indented) + "\n");
            log.Info($"Report written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The report cannot be written to {path}: {e.Message}");
            return false;
        }
    }
}
