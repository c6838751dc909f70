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
/// its nearest zombie still standing whose line of fire passes clear of the other players, and never short of spare
/// magazines. Every client fires every player's shots, so
/// the room master's frame carries all four guns. It times the room master's frame while the players aim at the horde
/// with shooting forbidden, and while they fire, in alternating blocks, each pair on a fresh horde (the room keeps the
/// players alive: dead players fire nothing). Beside the medians it prints what the same frames held: the World's
/// phases (so that time outside them shows), the thread's processor time (time spent waiting for a processor shows),
/// the bytes allocated, the collections begun, the awake bodies, corpses and root entities; headless, one more pair of
/// blocks run the same way with every part timed says what firing adds to each. With `window` it draws the master's
/// view (`view=side` or `view=tps`, the default) and `shot=PATH` saves a screenshot while the guns fire.
/// `level=NAME` picks the level; `aim=any` aims at the nearest zombie standing even through a teammate (the four stand
/// together, so most rounds then strike the other players and few zombies die).
/// </summary>
public static class GunsBench
{
    private const int Players = 4;
    private const int Zombies = 30;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 1800;
    private const int Blocks = 6;
    private const int SettleFrames = 120;

    /// <summary>
    /// Pairs of blocks run unmeasured first, each on a fresh horde: until the runtime has compiled the hot code of
    /// firing, deaths and ragdolls at its full optimisation, the first pairs of fire run slower (their physics phase two
    /// to eight times the later pairs', and after one pair still up to three times), the more so pinned to one
    /// processor, where the compiling competes with the frames. With tiered compiling off they stand level from the
    /// first; after three pairs what is left of the slope is mostly the machine's own drift.
    /// </summary>
    private const int WarmUpPairs = 3;
    private const int ShotgunPressEvery = 30;
    private const int SpareMagazines = 3;
    private const int ZombieSearchEvery = 60;

    /// <summary>Metres a player keeps its line of fire off the other players, on the ground plane (but with <c>aim=any</c>).</summary>
    private const float TeamClearance = 1f;

    private static readonly string[] Equipped = ["minigun", "shotgun"];

    private static readonly string[] GunParts = [nameof(PP90Shooting), nameof(ShotgunShooting), nameof(PistoleShooting), nameof(SniperShooting), nameof(ImpactHandler), "AutoFire"];

    public static int Run(string[] args)
    {
        var windowed = args.Contains("window");
        var level = HordeBench.Option(args, "level") ?? "map_survive_0";
        var shot = HordeBench.Option(args, "shot");
        var side = HordeBench.Option(args, "view") == "side";
        var clearAim = HordeBench.Option(args, "aim") != "any";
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
            var shooters = room.Games.Select((game, i) => new Shooter(game.World, game.LocalPlayer!.GetComponent<PlayerMovement>()!, i % 2 == 0 ? 1 : 2, side && i == 0, clearAim)).ToList();
            var frame = 0;

            // The players' hands on their guns come first, and the other clients' frames after: only the master's frame is timed.
            void Hands(bool firing)
            {
                foreach (var shooter in shooters)
                {
                    shooter.Frame(frame, firing);
                }
            }

            void Master() => HordeBench.StepMaster(world, renderer);

            var dead = new CorpseCensus();
            void Others()
            {
                room.StepOthers();
                dead.Look(world, 1f / 60f);
                frame++;
            }

            int Corpses() => shooters[0].Horde.Count(z => z.isDead && z.IsActiveAndEnabled);

            void Step(bool firing)
            {
                Hands(firing);
                Master();
                Others();
            }

            for (var i = 0; i < WarmUpFrames; i++)
            {
                Step(firing: i > WarmUpFrames / 2);
            }

            // Blocks of each in turn, so that a busy moment of the machine weighs on both alike.
            var (quiet, firing) = (new MasterFrames(), new MasterFrames());
            var fired = new int[shooters.Count];
            var left = 0;
            for (var block = -WarmUpPairs; block < Blocks; block++)
            {
                // A fresh horde for each pair, since the guns thin it out.
                HordeBench.SpawnHorde(world, room.Master.LocalPlayer!.Transform.Position, Zombies);
                for (var i = 0; i < SettleFrames; i++)
                {
                    Step(firing: false);
                }

                if (block < 0)
                {
                    for (var i = 0; i < 2 * MeasuredFrames / Blocks; i++)
                    {
                        Step(firing: i >= MeasuredFrames / Blocks);
                    }

                    continue;
                }

                quiet.Run(world, MeasuredFrames / Blocks, () => Hands(false), Master, Others, Corpses);
                var rounds = shooters.Select(s => s.Rounds).ToArray();
                firing.Run(world, MeasuredFrames / Blocks, () => Hands(true), Master, Others, Corpses);
                for (var i = 0; i < shooters.Count; i++)
                {
                    fired[i] += shooters[i].Rounds - rounds[i];
                }

                left += world.Scenes.Active.FindComponents<ZombieManager>().Count(z => !z.isDead);
            }

            var mode = windowed ? "window" : "headless";
            Console.WriteLine($"{mode} on {level}, load {HordeBench.LoadAverage()}: {Zombies} zombies, {Players} players (2 minigun, 2 shotgun, {(clearAim ? "lines of fire clear of each other" : "aiming through each other")}), {fired.Sum()} rounds fired in {MeasuredFrames} frames of fire ({string.Join(", ", fired.Select((n, i) => $"{Equipped[i % 2]} {n}"))}), {left / (float)Blocks:F0} zombies left standing after each block of fire");
            Console.WriteLine($"  room master's frame median: {quiet.Median:F3} ms aiming at the horde with shooting forbidden, {firing.Median:F3} ms firing at it: firing adds {firing.Median - quiet.Median:F3} ms (95th percentile {quiet.P95:F3} -> {firing.P95:F3} ms)");
            Console.WriteLine($"  the same frames, quiet -> firing: mean {quiet.Mean:F3} -> {firing.Mean:F3} ms, of which in the World's phases {quiet.PhasesMean:F3} -> {firing.PhasesMean:F3} ms; the thread's processor time (median) {quiet.ProcessorMedian:F3} -> {firing.ProcessorMedian:F3} ms; allocated {quiet.BytesMean:F0} -> {firing.BytesMean:F0} B, collections begun inside them {quiet.Collections} -> {firing.Collections}; awake bodies {quiet.AwakeBodiesMean:F0} -> {firing.AwakeBodiesMean:F0}, corpses {quiet.CorpsesMean:F1} -> {firing.CorpsesMean:F1}, entities at the scene's root {quiet.RootsMean:F0} -> {firing.RootsMean:F0} (mean)");
            Console.WriteLine($"  per frame by phase (mean), quiet -> firing: {firing.PhasesBeside(quiet)}");
            Console.WriteLine($"  physics phase per frame (mean) in each block of fire: {string.Join(", ", firing.BlockPhysics.Select(ms => ms.ToString("F3")))} ms");
            dead.Print("  the master's dead: ");
            if (!windowed)
            {
                ProfileParts(world, room.Master.LocalPlayer!.Transform.Position, Step);
            }
            else
            {
                Console.WriteLine($"  {1000.0 / quiet.Median:F0} frames per second quiet, {1000.0 / firing.Median:F0} firing at the median; firing, {1000.0 / firing.P95:F0} at the 95th percentile of frame time (target >= 60)");
                if (shot is not null)
                {
                    Hands(firing: true);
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

    /// <summary>
    /// What firing adds to each part of the master's frame, every part timed (which slows every part alike), over one
    /// more pair of blocks run as the measured ones are: a fresh horde settled, a quiet block, then a block of fire.
    /// </summary>
    private static void ProfileParts(World world, System.Numerics.Vector3 player, Action<bool> step)
    {
        HordeBench.SpawnHorde(world, player, Zombies);
        for (var i = 0; i < SettleFrames; i++)
        {
            step(false);
        }

        var quiet = PartsOver(world, () => step(false));
        var firing = PartsOver(world, () => step(true));
        var added = firing.Keys.Union(quiet.Keys)
            .Select(part => (Part: part, Milliseconds: firing.GetValueOrDefault(part) - quiet.GetValueOrDefault(part)))
            .OrderByDescending(p => p.Milliseconds)
            .ToList();
        Console.WriteLine("  what firing adds per frame, by part (one more pair of blocks, every part timed):");
        foreach (var (part, milliseconds) in added.Take(12))
        {
            Console.WriteLine($"    {part,-48} {quiet.GetValueOrDefault(part):F3} -> {firing.GetValueOrDefault(part):F3} ms");
        }

        Console.WriteLine("  bytes allocated per firing frame, by part (a part's count includes the parts run inside it):");
        foreach (var (part, bytes) in world.Profile.PartBytesPerFrame().Where(p => p.Bytes >= 1).Take(12))
        {
            Console.WriteLine($"    {part,-48} {bytes:F0} B");
        }

        Console.WriteLine($"    by phase: {string.Join(", ", Enum.GetValues<FramePhase>().Select(phase => $"{phase} {world.Profile.BytesPerFrame(phase):F0}"))} B");

        var guns = firing.Where(p => GunParts.Any(name => p.Key.Contains(name, StringComparison.Ordinal))).Sum(p => p.Value);
        Console.WriteLine($"    the guns' own parts ({string.Join(", ", GunParts)}) while firing: {guns:F3} ms");
    }

    /// <summary>Milliseconds per frame of every part over a block of <paramref name="step"/>.</summary>
    private static Dictionary<string, double> PartsOver(World world, Action step)
    {
        var profile = world.Profile;
        profile.Reset();
        profile.Enabled = true;
        profile.ByPart = true;
        for (var i = 0; i < MeasuredFrames / Blocks; i++)
        {
            step();
        }

        profile.Enabled = false;
        return profile.PartsPerFrame().GroupBy(p => p.Part).ToDictionary(g => g.Key, g => g.Sum(p => p.Milliseconds));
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

    /// <summary>One player's own character on its own client: draws its gun, aims and fires.</summary>
    private sealed class Shooter(World world, PlayerMovement character, int slot, bool sideView, bool clearAim)
    {
        private readonly ZPlayerInput input = character.zInput!;
        private readonly WeaponManager weapons = character.GetComponent<WeaponManager>()!;
        private GunShootingBase? lastGun;

        /// <summary>The other players' characters on this player's client as last searched for.</summary>
        private IReadOnlyList<Entity> team = [];

        /// <summary>The zombies on this player's client as last searched for.</summary>
        public IReadOnlyList<ZombieManager> Horde { get; private set; } = [];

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
                Aim(frame);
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

        /// <summary>No other player stands within <see cref="TeamClearance"/> of the line of fire (always so with <c>aim=any</c>).</summary>
        private bool ClearOfTeam(Vector3 shooter, Vector3 target)
        {
            foreach (var player in team)
            {
                if (DistanceToSegment(player.Transform.Position with { Y = 0f }, shooter with { Y = 0f }, target with { Y = 0f }) < TeamClearance)
                {
                    return false;
                }
            }

            return true;
        }

        private static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 b)
        {
            var along = b - a;
            var t = along.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(point - a, along) / along.LengthSquared(), 0f, 1f);
            return Vector3.Distance(point, a + (along * t));
        }

        /// <summary>
        /// At the chest of the nearest zombie still standing: a player turns from a kill to the next zombie rather than
        /// holding fire on the corpse (whose every hit pushes its limbs and keeps its ragdoll awake). Unless `aim=any`,
        /// the nearest whose line of fire passes no other player: the players stand close together, and aiming past
        /// one another more than half their rounds strike a teammate rather than the horde.
        /// </summary>
        private void Aim(int frame)
        {
            // The horde only changes when a fresh one is placed, many frames before any fire: a search of the whole
            // scene every frame would allocate a list per root, the spent effects' roots included.
            if (frame % ZombieSearchEvery == 0)
            {
                Horde = world.Scenes.Active.FindComponents<ZombieManager>();
            }

            if (frame % ZombieSearchEvery == 0 && clearAim)
            {
                team = [.. world.Scenes.Active.FindAllWithTag("Player").Where(p => p != character.Entity && p.Parent is null)];
            }

            var from = character.Transform.Position;
            ZombieManager? target = null;
            var nearest = float.MaxValue;
            foreach (var zombie in Horde)
            {
                var distance = Vector3.DistanceSquared(zombie.Transform.Position, from);
                if (!zombie.isDead && zombie.IsActiveAndEnabled && distance < nearest && ClearOfTeam(from, zombie.Transform.Position))
                {
                    (target, nearest) = (zombie, distance);
                }
            }

            if (target is null)
            {
                return;
            }

            var chest = target.Transform.Position + (1.2f * Vector3.UnitY);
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
