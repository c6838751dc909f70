/*
 * Measures what a zombie costs in time and allocated bytes: building it from its template, adding
 * it to the scene, and instantiating it through the room service. It then measures the first world
 * step after those. The arguments "build", "add", "inst" and "step" choose the stages during which
 * the allocation sampler is on; the timings are taken whatever they are.
 */
using System.Diagnostics;
using System.Numerics;
using Sectorfall.Game.Zombies;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Zombies;

public static class ZProbe
{
    public static int Run(string[] args)
    {
        using var room = new HordeRoom("map_survive_0", 1);
        var world = room.Master.World;
        var centre = room.Master.LocalPlayer!.Transform.Position;
        HordeBench.SpawnHorde(world, centre, 0);
        var template = world.Templates.TryGet("ZMan_mult_mob", out var t) ? t : throw new Exception();
        using (world.Enter())
        {
            // Five zombies and one step go first, unmeasured, so that one-time costs such as
            // just-in-time compilation weigh less on the figures.
            for (var i = 0; i < 5; i++) { world.Scenes.Active.Add(template.Build(world)); }
        }
        world.Step(1f/60);
        using var sampler = new AllocationSampler();
        long build = 0, add = 0, inst = 0; double tb = 0, ta = 0, ti = 0;
        var sw = new Stopwatch();
        const int N = 100;
        sampler.On = args.Contains("build");
        using (world.Enter())
        {
            for (var i = 0; i < N; i++)
            {
                // The byte counter covers the calling thread only, so allocations on other threads
                // do not show. b1 both ends the build's span and starts the add's.
                var b0 = GC.GetAllocatedBytesForCurrentThread(); sw.Restart();
                var e = template.Build(world);
                tb += sw.Elapsed.TotalMilliseconds; var b1 = GC.GetAllocatedBytesForCurrentThread(); build += b1 - b0;
                sampler.On = args.Contains("add");
                sw.Restart();
                world.Scenes.Active.Add(e);
                ta += sw.Elapsed.TotalMilliseconds; add += GC.GetAllocatedBytesForCurrentThread() - b1;
                sampler.On = args.Contains("build");
            }
            sampler.On = args.Contains("inst");
            for (var i = 0; i < N; i++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread(); sw.Restart();
                // Integer division and remainder lay the zombies on a 10 by 10 grid, one unit
                // apart: i = 37 lands at x + 7, z + 3.
                world.Get<RoomService>().InstantiateForRoom("ZMan_mult_mob", centre + new Vector3(i % 10, 0, i / 10), Quaternion.Identity);
                ti += sw.Elapsed.TotalMilliseconds; inst += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            sampler.On = false;
        }
        // This step is the first to run with the zombies of both loops in place.
        var s0 = GC.GetAllocatedBytesForCurrentThread(); sw.Restart();
        sampler.On = args.Contains("step");
        world.Step(1f/60);
        sampler.On = false;
        Console.WriteLine($"first step after {N} instantiations: {sw.Elapsed.TotalMilliseconds:F2} ms {(GC.GetAllocatedBytesForCurrentThread()-s0)/N} B/zombie");
        Console.WriteLine($"build {build / N} B {tb / N:F3} ms; add {add / N} B {ta / N:F3} ms; instantiate-for-room {inst / N} B {ti / N:F3} ms");
        Console.WriteLine(sampler.Top(25));
        return 0;
    }
}
