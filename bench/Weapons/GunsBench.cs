using System.Diagnostics;
using System.Numerics;
using Sectorfall.Bench.Rendering;
using Sectorfall.Bench.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Preferences;

namespace Sectorfall.Bench.Weapons;

/// <summary>
/// Guns into a horde: four players in one room on a loopback room server, 30 zombies round the room master's player;
/// two players carry the minigun and hold fire on it, two the shotgun and fire it as fast as it pumps, each aiming at
/// its nearest zombie and never short of spare magazines. Every client fires every player's shots, so the room master's frame carries all four guns.
/// Headless it times the room master's frame while the players aim at the horde with shooting forbidden, and while they
/// fire, in alternating blocks, each pair on a fresh horde (the room keeps the players alive: dead players fire nothing);
/// with `window` it draws the master's view (`view=side` or `view=tps`, the default) and `shot=PATH` saves a
/// screenshot while the guns fire. `level=NAME` picks the level.
/// </summary>
public static class GunsBench
{
    private const int Players = 4;
    private const int Zombies = 30;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 1800;
    private const int Blocks = 6;
    private const int SettleFrames = 120;
    private const int ShotgunPressEvery = 30;
    private const int SpareMagazines = 3;

    private static readonly string[] Equipped = ["minigun", "shotgun"];

    private static readonly string[] GunParts = [nameof(PP90Shooting), nameof(ShotgunShooting), nameof(PistoleShooting), nameof(SniperShooting), nameof(ImpactHandler), "AutoFire"];

    public static int Run(string[] args)
    {
        var windowed = args.Contains("window");
        var level = HordeBench.Option(args, "level") ?? "map_survive_0";
        var shot = HordeBench.Option(args, "shot");
        var side = HordeBench.Option(args, "view") == "side";
        if (windowed && !BenchWindow.TryOpen("guns bench"))
        {
            return 1;
        }

        try
        {
            using var room = new HordeRoom(level, Players, EquipMinigunAndShotgun);
            var world = room.Master.World;
            using var renderer = windowed ? world.Provide(new DesktopRenderer()) : null;
            HordeBench.SpawnHorde(world, room.Master.LocalPlayer!.Transform.Position, Zombies);
            var shooters = room.Games.Select((game, i) => new Shooter(game.World, game.LocalPlayer!.GetComponent<PlayerMovement>()!, i % 2 == 0 ? 1 : 2, side && i == 0)).ToList();
            var frame = 0;
            var clock = new Stopwatch();

            // The players' hands on their guns come first, and the other clients' frames after: only the master's frame is timed.
            double Step(bool firing)
            {
                foreach (var shooter in shooters)
                {
                    shooter.Frame(frame, firing);
                }

                clock.Restart();
                HordeBench.StepMaster(world, renderer);
                var milliseconds = clock.Elapsed.TotalMilliseconds;
                room.StepOthers();
                frame++;
                return milliseconds;
            }

            for (var i = 0; i < WarmUpFrames; i++)
            {
                Step(firing: i > WarmUpFrames / 2);
            }

            // Blocks of each in turn, so that a busy moment of the machine weighs on both alike.
            var (quietTimes, firingTimes) = (new List<double>(), new List<double>());
            var fired = new int[shooters.Count];
            var left = 0;
            for (var block = 0; block < Blocks; block++)
            {
                // A fresh horde for each pair, since the guns thin it out.
                HordeBench.SpawnHorde(world, room.Master.LocalPlayer!.Transform.Position, Zombies);
                for (var i = 0; i < SettleFrames; i++)
                {
                    Step(firing: false);
                }

                Measure(MeasuredFrames / Blocks, quietTimes, () => Step(firing: false));
                var rounds = shooters.Select(s => s.Rounds).ToArray();
                Measure(MeasuredFrames / Blocks, firingTimes, () => Step(firing: true));
                for (var i = 0; i < shooters.Count; i++)
                {
                    fired[i] += shooters[i].Rounds - rounds[i];
                }

                left += world.Scenes.Active.FindComponents<ZombieManager>().Count(z => !z.isDead);
            }

            var (quiet, firing) = (Median(quietTimes), Median(firingTimes));
            var mode = windowed ? "window" : "headless";
            Console.WriteLine($"{mode} on {level}: {Zombies} zombies, {Players} players (2 minigun, 2 shotgun), {fired.Sum()} rounds fired in {MeasuredFrames} frames of fire ({string.Join(", ", fired.Select((n, i) => $"{Equipped[i % 2]} {n}"))}), {left / (float)Blocks:F0} zombies left standing after each block of fire");
            Console.WriteLine($"  room master's frame median: {quiet:F3} ms aiming at the horde with shooting forbidden, {firing:F3} ms firing at it: firing adds {firing - quiet:F3} ms");
            if (!windowed)
            {
                Profile(world, () => Step(firing: false), () => Step(firing: false), "aiming with shooting forbidden");
                Profile(world, () => Step(firing: false), () => Step(firing: true), "firing");
            }

            if (windowed)
            {
                Console.WriteLine($"  {1000.0 / quiet:F0} frames per second quiet, {1000.0 / firing:F0} firing at the median; firing, {1000.0 / Percentile(firingTimes, 0.95):F0} at the 95th percentile of frame time (target >= 60)");
                if (shot is not null)
                {
                    foreach (var shooter in shooters)
                    {
                        shooter.Frame(frame, firing: true);
                    }

                    HordeBench.StepMaster(world, renderer, shot);
                    Console.WriteLine($"  screenshot {shot}");
                }
            }

            return 0;
        }
        finally
        {
            if (windowed)
            {
                RenderWindow.Close();
            }
        }
    }

    /// <summary>Where the master's frames go over a fresh horde's first block, settled as the measured blocks are, the costliest parts first.</summary>
    private static void Profile(World world, Action settle, Action step, string what)
    {
        var player = world.Scenes.Active.FindComponents<PlayerMovement>().First(p => p.IsOwner).Transform.Position;
        HordeBench.SpawnHorde(world, player, Zombies);
        for (var i = 0; i < SettleFrames; i++)
        {
            settle();
        }

        var profile = world.Profile;
        profile.Reset();
        profile.Enabled = true;
        profile.ByPart = true;
        for (var i = 0; i < MeasuredFrames / Blocks; i++)
        {
            step();
        }

        profile.Enabled = false;
        Console.WriteLine($"  per frame by phase, {what}: " + string.Join(", ", Enum.GetValues<FramePhase>().Select(phase => $"{phase} {profile.MillisecondsPerFrame(phase):F3} ms")));
        Console.WriteLine($"  costliest parts per frame, {what}:");
        var parts = profile.PartsPerFrame();
        foreach (var (part, milliseconds) in parts.Take(8))
        {
            Console.WriteLine($"    {part,-48} {milliseconds:F3} ms");
        }

        var guns = parts.Where(p => GunParts.Any(name => p.Part.Contains(name, StringComparison.Ordinal))).Sum(p => p.Milliseconds);
        Console.WriteLine($"    the guns' own parts ({string.Join(", ", GunParts)}): {guns:F3} ms");
    }

    private static void EquipMinigunAndShotgun(PreferencesStore store)
    {
        var table = new Constants.WeaponsClass();
        foreach (var name in Equipped)
        {
            var i = Constants.WeaponClassIndex(name);
            table.wConf[i] = table.wConf[i] with { avail = true, en = true };
        }

        Constants.SaveWeaponsClass(store, table);
    }

    /// <summary>Adds the milliseconds of each of <paramref name="frames"/> frames, as <paramref name="step"/> times them, to <paramref name="times"/>.</summary>
    private static void Measure(int frames, List<double> times, Func<double> step)
    {
        for (var i = 0; i < frames; i++)
        {
            times.Add(step());
        }
    }

    private static double Median(List<double> times) => Percentile(times, 0.5);

    private static double Percentile(List<double> times, double at)
    {
        times.Sort();
        return times[Math.Min(times.Count - 1, (int)(times.Count * at))];
    }

    /// <summary>One player's own character on its own client: draws its gun, aims and fires.</summary>
    private sealed class Shooter(World world, PlayerMovement character, int slot, bool sideView)
    {
        private readonly ZPlayerInput input = character.zInput!;
        private readonly WeaponManager weapons = character.GetComponent<WeaponManager>()!;
        private GunShootingBase? lastGun;
        private int lastAmmo;

        /// <summary>Rounds this player has fired so far, as its own gun counts them.</summary>
        public int Rounds { get; private set; }

        public void Frame(int frame, bool firing)
        {
            if (frame == 0 && !sideView)
            {
                character.SwitchCamera();
            }

            // Q once for the first rifle slot, twice for the second, a switch apart.
            var pressingQ = frame % 100 < 3 && frame / 100 < slot && frame < 300;
            input.updateButton("Weapon", pressingQ);
            using (world.Enter())
            {
                // Without firing the guns are held back as when shooting is forbidden; the aim and the view stay the same.
                GunShootingBase.forbidShoot = !firing;
                Aim();
            }

            var gun = weapons.weapons.FirstOrDefault(w => w.ActiveSelf)?.GetComponent<GunShootingBase>();
            input.PrimaryFire(firing && (slot == 1 || frame % ShotgunPressEvery < 3));
            // Only rounds leaving the same gun's magazine count: a switch or a reload changes the number without a shot.
            if (gun is not null && gun == lastGun && lastAmmo > gun.currentAmmo)
            {
                Rounds += lastAmmo - gun.currentAmmo;
            }

            (lastGun, lastAmmo) = (gun, gun?.currentAmmo ?? 0);
            if (gun is not null)
            {
                // The players keep picking ammunition up: without it the guns run dry within the first blocks of fire.
                gun.cartridges = Math.Max(gun.cartridges, SpareMagazines);
            }
        }

        /// <summary>At the chest of the nearest zombie.</summary>
        private void Aim()
        {
            var zombies = world.Scenes.Active.FindComponents<ZombieManager>();
            var from = character.Transform.Position;
            var nearest = zombies.Count == 0 ? (Vector3?)null : zombies.MinBy(z => Vector3.DistanceSquared(z.Transform.Position, from))!.Transform.Position;
            if (nearest is not { } zombie)
            {
                return;
            }

            var chest = zombie + (1.2f * Vector3.UnitY);
            if (sideView && character.mainCamera is { } camera)
            {
                var onScreen = camera.WorldToScreenPoint(chest);
                character.mousePos = new Vector3(onScreen.X, camera.ScreenSize.Y - onScreen.Y, 0f);
                return;
            }

            var towards = Vector3.Normalize(chest - character.cameraHolder!.Transform.Position);
            character.rotationX = MathF.Atan2(towards.X, towards.Z) * GameMath.Rad2Deg;
            character.rotationY = -MathF.Asin(towards.Y) * GameMath.Rad2Deg;
        }
    }
}
