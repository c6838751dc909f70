using System.Globalization;
using System.Numerics;

namespace Sectorfall.Platform.Input;

/// <summary>
/// Input events as text, one a line, in time order; blank lines and lines starting with <c>#</c> are left out.
/// Each line starts with its time T in seconds from the first frame:
/// <c>T key NAME down|up</c>, <c>T mouse move DX DY</c> (pixels, Y down), <c>T mouse at X Y</c> (window pixels from the
/// top left), <c>T mouse left|right|middle down|up</c>, <c>T wheel N</c> (notches, away from the user positive),
/// <c>T pad button NAME down|up</c>, <c>T pad axis NAME VALUE</c> (-1 to 1). Key names are those of <see cref="Key"/>,
/// with Shift for the left shift key; pad names are those of <see cref="GamepadButton"/> and <see cref="GamepadAxis"/>.
/// Names are read in any case. A line that does not read is refused with its number and the reason.
/// </summary>
public sealed class InputScript
{
    private static readonly Dictionary<string, Key> KeysByName = Names<Key>(k => k is not (Key.None or Key.Count), KeyName);
    private static readonly Dictionary<string, PointerButton> MouseButtonsByName = Names<PointerButton>(b => b != PointerButton.Count, MouseButtonName);
    private static readonly Dictionary<string, GamepadButton> PadButtonsByName = Names<GamepadButton>(b => b != GamepadButton.Count, b => b.ToString());
    private static readonly Dictionary<string, GamepadAxis> PadAxesByName = Names<GamepadAxis>(a => a != GamepadAxis.Count, a => a.ToString());

    private InputScript(IReadOnlyList<InputEvent> events) => Events = events;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>Reads a script file; throws <see cref="InputScriptException"/> for a line that does not read, IO errors as they come.</summary>
    public static InputScript Load(string path)
    {
        using var reader = File.OpenText(path);
        return Parse(reader);
    }

    /// <summary>Reads a whole script; throws <see cref="InputScriptException"/> at the first line that does not read.</summary>
    public static InputScript Parse(TextReader reader)
    {
        var events = new List<InputEvent>();
        var number = 0;
        for (var text = reader.ReadLine(); text is not null; text = reader.ReadLine())
        {
            number++;
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0 || words[0].StartsWith('#'))
            {
                continue;
            }

            var line = new Line(number, words);
            var next = line.Event();
            if (events.Count > 0 && next.Seconds < events[^1].Seconds)
            {
                throw line.Fail($"time {words[0]} comes before the previous event's {Number(events[^1].Seconds)}: events go in time order");
            }

            events.Add(next);
        }

        return new InputScript(events);
    }

    /// <summary>The line that reads back as <paramref name="e"/> (times to a tenth of a millisecond).</summary>
    public static string Format(InputEvent e)
    {
        var time = e.Seconds.ToString("0.####", CultureInfo.InvariantCulture);
        var what = e.Kind switch
        {
            InputEventKind.Key => $"key {KeyName((Key)e.Code)} {Direction(e.Down)}",
            InputEventKind.MouseButton => $"mouse {MouseButtonName((PointerButton)e.Code)} {Direction(e.Down)}",
            InputEventKind.MouseMove => $"mouse move {Number(e.Amount.X)} {Number(e.Amount.Y)}",
            InputEventKind.MouseAt => $"mouse at {Number(e.Amount.X)} {Number(e.Amount.Y)}",
            InputEventKind.Wheel => $"wheel {Number(e.Amount.X)}",
            InputEventKind.PadButton => $"pad button {(GamepadButton)e.Code} {Direction(e.Down)}",
            _ => $"pad axis {(GamepadAxis)e.Code} {Number(e.Amount.X)}",
        };
        return $"{time} {what}";
    }

    private static string KeyName(Key key) => key == Key.LeftShift ? "Shift" : key.ToString();

    private static string MouseButtonName(PointerButton button) => button.ToString().ToLowerInvariant();

    private static string Direction(bool down) => down ? "down" : "up";

    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, T> Names<T>(Func<T, bool> include, Func<T, string> name)
        where T : struct, Enum
    {
        var names = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var value in Enum.GetValues<T>().Where(include))
        {
            names[name(value)] = value;
            names[value.ToString()] = value;
        }

        return names;
    }

    /// <summary>The words of one line being read, with the line's number for the messages.</summary>
    private sealed class Line(int number, string[] words)
    {
        public InputEvent Event()
        {
            var seconds = Time();
            return Word(1, "an event").ToLowerInvariant() switch
            {
                "key" => Form(4, "T key NAME down|up", () => InputEvent.KeyEvent(seconds, Name(2, KeysByName, "key"), Down(3))),
                "mouse" => Mouse(seconds),
                "wheel" => Form(3, "T wheel N", () => InputEvent.Wheel(seconds, Float(2, "notches"))),
                "pad" => Pad(seconds),
                var other => throw Fail($"unknown event '{other}': a line is T key, T mouse, T wheel or T pad"),
            };
        }

        public InputScriptException Fail(string reason) => new(number, reason);

        private InputEvent Mouse(double seconds) => Word(2, "move, at, left, right or middle").ToLowerInvariant() switch
        {
            "move" => Form(5, "T mouse move DX DY", () => InputEvent.MouseMove(seconds, Pixels())),
            "at" => Form(5, "T mouse at X Y", () => InputEvent.MouseAt(seconds, Pixels())),
            _ => Form(4, "T mouse left|right|middle down|up", () => InputEvent.MouseButtonEvent(seconds, Name(2, MouseButtonsByName, "mouse button"), Down(3))),
        };

        private InputEvent Pad(double seconds) => Word(2, "button or axis").ToLowerInvariant() switch
        {
            "button" => Form(5, "T pad button NAME down|up", () => InputEvent.PadButton(seconds, Name(3, PadButtonsByName, "pad button"), Down(4))),
            "axis" => Form(5, "T pad axis NAME VALUE", () => InputEvent.PadAxis(seconds, Name(3, PadAxesByName, "pad axis"), AxisValue(4))),
            var other => throw Fail($"unknown pad event '{other}': expected T pad button NAME down|up or T pad axis NAME VALUE"),
        };

        private InputEvent Form(int count, string form, Func<InputEvent> read) =>
            words.Length == count ? read() : throw Fail($"expected {count} words ({form}), found {words.Length}");

        private string Word(int index, string what) =>
            index < words.Length ? words[index] : throw Fail($"the line ends where {what} should be");

        private double Time()
        {
            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds))
            {
                throw Fail($"a line starts with its time in seconds, not '{words[0]}'");
            }

            return seconds >= 0 ? seconds : throw Fail($"time {words[0]} is before the first frame");
        }

        private float Float(int index, string what)
        {
            var text = Word(index, what);
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
                ? value
                : throw Fail($"{what} must be a number, not '{text}'");
        }

        private Vector2 Pixels() => new(Float(3, "pixels"), Float(4, "pixels"));

        private float AxisValue(int index)
        {
            var value = Float(index, "the axis value");
            return value is >= -1f and <= 1f ? value : throw Fail($"the axis value {words[index]} is outside -1 to 1");
        }

        private bool Down(int index) => Word(index, "down or up").ToLowerInvariant() switch
        {
            "down" => true,
            "up" => false,
            var other => throw Fail($"expected down or up, not '{other}'"),
        };

        private T Name<T>(int index, Dictionary<string, T> names, string what)
            where T : struct, Enum
        {
            var text = Word(index, $"the {what}'s name");
            return names.TryGetValue(text, out var value) ? value : throw Fail($"unknown {what} '{text}'");
        }
    }
}
