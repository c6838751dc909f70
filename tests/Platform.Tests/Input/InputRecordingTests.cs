/*
 * Plays a fixed set of actions on a scripted device while recording it, then parses the recorded
 * text and replays it in a second world. Both runs go through the same Run method with the same
 * frame lengths, and each frame is turned into a line of text, so comparing two lists of strings
 * compares the readable input frame by frame. The recording passes through its text form on the
 * way, which means rounding or reordering there would show up as a difference.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Input;

namespace Sectorfall.Platform.Tests.Input;

/// <summary>A recording of what a device gave, replayed, gives the game the same input frame by frame.</summary>
public sealed class InputRecordingTests
{
    /// <summary>
    /// Keys, pointer and touches are read directly, so just the pad needs names bound to it.
    /// </summary>
    private static readonly InputMap PadTable = new([InputBinding.Of("Jump", GamepadButton.FaceDown), InputBinding.Of("Steer", GamepadAxis.LeftX)]);

    /// <summary>Frames of uneven length, as a real machine gives them.</summary>
    private static readonly float[] FrameSeconds = [1f / 60, 1f / 45, 1f / 90, 1f / 60, 1f / 30];

    /// <summary>What the player does before each frame (by frame index).</summary>
    private static readonly Dictionary<int, Action<ScriptedInputDevice>> Play = new()
    {
        [0] = d => { d.Press(Key.W); d.MovePointerTo(new Vector2(100f, 200f)); },
        [3] = d => { d.Press(Key.G); d.Release(Key.G); },
        [5] = d => { d.MovePointerBy(new Vector2(12f, -4f)); d.Scroll(1f); },
        [6] = d => d.PlacePointer(new Vector2(640f, 360f)),
        [7] = d => d.SetPointerButton(PointerButton.Left, true),
        [8] = d => d.MovePointerBy(new Vector2(-30f, 5.5f)),
        [9] = d => { d.SetPointerButton(PointerButton.Left, false); d.SetGamepadButton(GamepadButton.FaceDown, true); d.SetGamepadAxis(GamepadAxis.LeftX, 0.6f); },
        [10] = d => d.SetFocused(false),
        [12] = d => d.SetFocused(true),
        [13] = d => { d.Release(Key.W); d.Press(Key.S); d.Release(Key.S); d.Press(Key.S); },
        [14] = d => { d.SetPointerButton(PointerButton.Right, true); d.SetPointerButton(PointerButton.Right, false); d.SetGamepadAxis(GamepadAxis.LeftX, 0f); },
        [15] = d => d.Press(Key.LeftShift),
    };

    [Fact]
    public void A_recording_replayed_gives_the_game_the_same_input_in_every_frame()
    {
        var recording = new StringWriter();
        var driver = new ScriptedInputDevice();
        // The recorder wraps the driver and needs the clock of the world it runs in, which is why
        // Run takes a factory and not a finished device.
        var played = Run(world => new RecordingInputDevice(driver, recording, world.Time), driver);
        var script = InputScript.Parse(new StringReader(recording.ToString()));

        // With no driver the Play actions are skipped, so the input can come from the script
        // alone.
        var replayed = Run(world => new ReplayInputDevice(script, world.Time, new HeadlessScreen()), driver: null);

        Assert.Equal(played, replayed);
        // Frame marks start with '#', which the script parser skips as comments.
        Assert.Contains("# frame 4\n", recording.ToString(), StringComparison.Ordinal);
        // Guards against two equally empty runs passing as equal. G is tapped within frame 3, the
        // case most easily lost.
        Assert.Contains(replayed, frame => frame.Contains("G down", StringComparison.Ordinal));
    }

    /// <summary>Runs the frames and describes what the game could read in each of them.</summary>
    private static List<string> Run(Func<World, IInputDevice> device, ScriptedInputDevice? driver)
    {
        using var world = new World();
        var input = world.Provide(new Platform.Input.Input(device(world), PadTable));
        var frames = new List<string>();
        // The last action is at frame 15, so the remaining frames check that held input stays held
        // and edges do not repeat.
        for (var i = 0; i < 20; i++)
        {
            if (driver is not null && Play.TryGetValue(i, out var act))
            {
                act(driver);
            }

            // The five lengths repeat, so frame 7 takes entry 7 % 5 = 2, which is 1/90 of a
            // second.
            world.Step(FrameSeconds[i % FrameSeconds.Length]);
            frames.Add(Describe(input));
        }

        return frames;
    }

    private static string Describe(Platform.Input.Input input)
    {
        // Asks for held, down and up separately, so a key with the right state but a misplaced
        // edge still makes the lines differ. None and Count are enum members that are not asked
        // for.
        var keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count))
            .Select(k => (input.GetKey(k) ? $"{k} held " : "") + (input.GetKeyDown(k) ? $"{k} down " : "") + (input.GetKeyUp(k) ? $"{k} up " : ""));
        var buttons = Enum.GetValues<PointerButton>().Where(b => b != PointerButton.Count && input.GetPointerButton(b));
        var touches = input.AllTouches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position}");
        return FormattableString.Invariant(
            $"{string.Concat(keys)}| {string.Join(',', buttons)} | at {input.PointerPosition} by {input.PointerDelta} wheel {input.WheelNotches} | {string.Join(',', touches)} | jump {input.GetButton("Jump")} steer {input.GetAxis("Steer")}");
    }
}
