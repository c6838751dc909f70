using System.Numerics;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// How the game's dead fall, tenth of a second by tenth of a second from the death call (`corpse timeline`): the
/// crowd of the corpse benchmark shot dead the same way under the game's own physics step, and per moment the median
/// over the corpses of the hips' height above the ground they stood on, the hips' speed and the fastest limb's, the
/// fastest spin, the limbs that count as still for sleep and the bodies in the hips' contact-and-joint group, with the
/// share of corpses whose limbs are all asleep and all frozen. It shows when a fall is over and how long the
/// limbs then stay awake before they sleep.
/// </summary>
internal static class CorpseTimeline
{
    private const float Frame = 1f / 60f;
    private const int Tenths = 40;

    public static int Run(string level, int crowd)
    {
        using var room = new HordeRoom(level, 1);
        var world = room.Master.World;
        var player = room.Master.LocalPlayer!.Transform.Position;
        HordeBench.SpawnHorde(world, player, crowd);
        world.RunFor(2f);
        var living = world.Scenes.Active.FindComponents<ZombieManager>();
        var samples = new List<(float Height, float Hips, float Fastest, bool Asleep, bool Frozen, float Spin, int Still, int Limbs, int Island)>[Tenths];
        for (var i = 0; i < Tenths; i++)
        {
            samples[i] = [];
        }

        var killedAt = new Dictionary<ZombieManager, (int Frame, float Ground)>();
        for (var frame = 0; frame < (Tenths * 6) + (4 * living.Count); frame++)
        {
            if (frame % 4 == 0 && frame / 4 < living.Count)
            {
                var zombie = living[frame / 4];
                var ground = zombie.Transform.Position.Y;
                CorpseBench.Kill(world, zombie, player, frame / 4);
                killedAt[zombie] = (frame, ground);
            }

            world.Step(Frame);
            using (world.Enter())
            {
                foreach (var (zombie, (diedAt, ground)) in killedAt)
                {
                    var age = frame - diedAt;
                    if (age % 6 != 0 || age / 6 >= Tenths || zombie.IsDestroyed)
                    {
                        continue;
                    }

                    var hips = zombie.bodies[BodyIndex.Hips];

                    var bodies = zombie.bodies.Where(b => b.IsActiveAndEnabled).ToList();
                    samples[age / 6].Add((hips.Position.Y - ground, hips.Velocity.Length(), bodies.Max(b => b.Velocity.Length()),
                        bodies.All(b => b.IsSleeping), bodies.All(b => b.IsFrozen), bodies.Max(b => b.AngularVelocity.Length()),
                        bodies.Count(b => b.IsStill), bodies.Count, hips.Rigid is { IsActive: true } r ? r.Island.Bodies.Count : 0));
                }
            }
        }

        Console.WriteLine($"the dead of {crowd} zombies on {level} by tenths of a second since the death call: median hips height (m), hips speed and fastest limb (m/s); corpses all asleep, all frozen");
        for (var tenth = 0; tenth < Tenths; tenth++)
        {
            var s = samples[tenth];
            if (s.Count == 0)
            {
                continue;
            }

            Console.WriteLine($"  {tenth / 10f:0.0} s: hips {Median(s.Select(x => x.Height)):0.00} m, {Median(s.Select(x => x.Hips)):0.00} m/s; fastest limb {Median(s.Select(x => x.Fastest)):0.00} m/s " +
                $"(most {s.Max(x => x.Fastest):0.00}); spin {Median(s.Select(x => x.Spin)):0.00} rad/s; limbs still {Median(s.Select(x => (float)x.Still)):0} of {Median(s.Select(x => (float)x.Limbs)):0}; group {Median(s.Select(x => (float)x.Island)):0} (most {s.Max(x => x.Island)}); asleep {s.Count(x => x.Asleep)}, frozen {s.Count(x => x.Frozen)} of {s.Count}");
        }

        return 0;
    }

    private static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
