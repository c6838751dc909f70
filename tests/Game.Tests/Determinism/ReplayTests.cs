using System.Numerics;
using Sectorfall.Game.Tests.Player;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Tests.Determinism;

/// <summary>
/// A level played with the keyboard and mouse while recording, then replayed from the recording, ends the same: the
/// character and the camera where they were, the zombies where they were. Replays of one script agree under one seed and part under two.
/// </summary>
public sealed class ReplayTests
{
    private const int Frames = 600;

    private const string WalkAimSprint = """
        # walk forward in the side view, then behind the shoulder turn, aim, sprint, strafe
        0 key W down
        0.8 key PageUp down
        0.85 key PageUp up
        1 mouse move 150 0
        1.5 mouse move 40 -10
        2 mouse right down
        3 mouse right up
        3.5 key Shift down
        5 key Shift up
        5 key D down
        6.5 key D up
        7 key W up
        """;

    [Fact]
    public void A_level_played_while_recording_ends_as_its_replay_does()
    {
        var recording = new StringWriter();
        var played = Play(seed: 3, (world, device) => new RecordingInputDevice(device, recording, world.Time), PlayerActions);

        var replayed = Play(seed: 3, (world, _) => Replay(world, recording.ToString()));

        Assert.Equal(played, replayed);
        Assert.Contains("key Shift down", recording.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Replays_of_one_script_agree_under_one_seed_and_part_under_two()
    {
        var first = Play(seed: 3, (world, _) => Replay(world, WalkAimSprint));
        var second = Play(seed: 3, (world, _) => Replay(world, WalkAimSprint));
        var other = Play(seed: 4, (world, _) => Replay(world, WalkAimSprint));

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    /// <summary>What the player does with the keyboard and mouse, frame by frame from when the character is ready.</summary>
    private static void PlayerActions(PlayerRig rig)
    {
        rig.Device.Press(Key.W);
        rig.Device.MovePointerTo(new Vector2(900f, 500f));
        rig.Frames(60);
        // From the side view to behind the shoulder, where the mouse turns the character.
        rig.Hold(Key.PageUp, 2);
        rig.Frames(20);
        rig.Device.MovePointerBy(new Vector2(150f, 40f));
        rig.Frames(30);
        rig.Device.SetPointerButton(PointerButton.Right, true);
        rig.Frames(60);
        rig.Device.SetPointerButton(PointerButton.Right, false);
        rig.Device.Press(Key.LeftShift);
        rig.Frames(90);
        rig.Device.Release(Key.LeftShift);
        rig.Device.Press(Key.D);
        rig.Device.MovePointerBy(new Vector2(-40f, -90f));
        rig.Frames(90);
        rig.Device.Release(Key.D);
        rig.Device.Release(Key.W);
    }

    /// <summary>Plays map_survive_0 for <see cref="Frames"/> frames and describes how it ended.</summary>
    private static string Play(int seed, Func<World, IInputDevice, IInputDevice> input, Action<PlayerRig>? act = null)
    {
        var game = new GameWorld(seed: seed, input: input);
        // As on the App's fixed step: the walkable area arrives on the same frame in every run, physics keeps off the threads.
        game.World.Get<NavigationSystem>().AwaitBuilds = true;
        game.World.Get<PhysicsWorld>().MultiThreaded = false;
        using var rig = new PlayerRig("map_survive", 0, game: game);
        var start = rig.World.Time.FrameCount;
        act?.Invoke(rig);
        rig.Frames(Frames - (int)(rig.World.Time.FrameCount - start));
        Assert.False(rig.World.Log.HasFaults, string.Join("\n", rig.World.Log.Faults));
        using (rig.World.Enter())
        {
            var zombies = rig.World.Scenes.Active.FindComponents<ZombieBehaviourAction>();
            Assert.NotEmpty(zombies);
            var camera = rig.MainCamera.Transform;
            return $"{Round(rig.Position)} facing {Round(rig.Character.Transform.Forward)} camera {Round(camera.Position)} looking {Round(camera.Forward)}, zombies {zombies.Count}: " + string.Join(';', zombies.Select(z => Round(z.ragdoll_root!.Transform.Position)));
        }
    }

    private static IInputDevice Replay(World world, string script) =>
        new ReplayInputDevice(InputScript.Parse(new StringReader(script)), world.Time, new HeadlessScreen());

    private static string Round(Vector3 v) => FormattableString.Invariant($"{v.X:F3},{v.Y:F3},{v.Z:F3}");
}
