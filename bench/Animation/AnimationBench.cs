using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Bench.Animation;

/// <summary>
/// Cost of the animation step for a crowd of 60 characters, each with a base layer playing a 2D locomotion blend
/// and a masked upper-body layer, with a hand goal on the left arm: once on a 21-bone stand-in rig (nine-clip
/// blend), once with the player characters' own skeleton and set-up (17-clip blend, nested aim blends). Reports
/// time per character per frame, allocations per frame, and the ratio to the bare cost of writing a pose onto the
/// same bones.
/// </summary>
public static class AnimationBench
{
    private const int Characters = 60;
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        var rigSetup = BenchRig.Setup();
        var failures = Scenario("stand-in rig, 9-clip blend", frames, world => Character(world, BenchRig.Character(world, "Rig"), rigSetup));
        failures += Scenario("player skeleton and set-up", frames, world => Player(world, busy: false));
        failures += Scenario("player set-up, shooting while reloading (four layers)", frames, world => Player(world, busy: true));
        return failures;
    }

    private static AnimationController Player(World world, bool busy)
    {
        var body = world.Scenes.Active.CreateEntity("Player");
        HumanoidSkeleton.Definition.Build(body);
        var controller = Character(world, body, PlayerAnimation.Create());
        controller.SetBool(PlayerParameters.IsShoot, busy);
        controller.SetBool(PlayerParameters.IsReload, busy);
        return controller;
    }

    private static AnimationController Character(World world, Entity body, AnimationSetup setup)
    {
        body.AddComponent<BenchHandGoal>();
        var controller = body.AddComponent<AnimationController>();
        controller.Setup = setup;
        return controller;
    }

    private static int Scenario(string name, int frames, Func<World, AnimationController> make)
    {
        using var world = new World();
        var controllers = new AnimationController[Characters];
        for (var i = 0; i < Characters; i++)
        {
            controllers[i] = make(world);
            controllers[i].Transform.Position = new Vector3(i % 10, 0f, i / 10);
        }

        Drive(world, controllers, 120);
        var system = world.Get<AnimationSystem>();
        var animate = Measure(frames, frame =>
        {
            SetParameters(controllers, frame);
            Animate(system);
        }, out var animateBytes);
        var bones = controllers.Select(c => c.Entity.SelfAndDescendants().Skip(1).Select(e => e.Transform).ToArray()).ToArray();
        var pose = bones[0].Select(b => b.LocalRotation).ToArray();
        var write = Measure(frames, _ => WritePose(bones, pose), out _);
        var fullFrame = Measure(frames, frame =>
        {
            SetParameters(controllers, frame);
            world.Step(Frame);
        }, out var frameBytes);

        var perCharacter = animate / Characters * 1e6;
        Console.WriteLine($"== {name}: {Characters} characters, {bones[0].Length} bones each, {frames} frames");
        Console.WriteLine($"animation step per character per frame: {perCharacter:F2} us (target <= 20)");
        Console.WriteLine($"bare pose write per character per frame: {write / Characters * 1e6:F2} us (step is {animate / write:F1}x)");
        Console.WriteLine($"whole world frame: {fullFrame * 1e3:F3} ms");
        Console.WriteLine($"allocations per frame: animation step {animateBytes / (double)frames:F1} B, whole frame {frameBytes / (double)frames:F1} B");
        return perCharacter <= 20 && animateBytes == 0 ? 0 : 1;
    }

    private static void Drive(World world, AnimationController[] controllers, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            SetParameters(controllers, frame);
            world.Step(Frame);
        }
    }

    private static void Animate(AnimationSystem system) => BenchRig.Animate(system, Frame);

    /// <summary>Steers each character around a circle of directions so the blend weights keep changing.</summary>
    private static void SetParameters(AnimationController[] controllers, int frame)
    {
        for (var i = 0; i < controllers.Length; i++)
        {
            var angle = (frame * 0.01f) + i;
            controllers[i].SetFloat(BenchRig.Horizontal, MathF.Sin(angle), 0.15f, Frame);
            controllers[i].SetFloat(BenchRig.Vertical, MathF.Cos(angle), 0.15f, Frame);
        }
    }

    private static void WritePose(Transform[][] characters, Quaternion[] pose)
    {
        foreach (var bones in characters)
        {
            for (var i = 0; i < bones.Length; i++)
            {
                bones[i].LocalRotation = pose[i];
                bones[i].LocalPosition = bones[i].LocalPosition;
            }
        }
    }

    /// <summary>Seconds per frame of the work; the bytes this thread allocated over all frames.</summary>
    private static double Measure(int frames, Action<int> work, out long bytes)
    {
        for (var i = 0; i < 200; i++)
        {
            work(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            work(i);
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return watch.Elapsed.TotalSeconds / frames;
    }
}
