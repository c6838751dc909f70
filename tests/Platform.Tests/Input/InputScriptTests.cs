/*
 * Fixes the text format of input scripts: one event per line, starting with its time in seconds,
 * followed by the kind of event and its arguments. Good lines are parsed, compared with the
 * expected event, then formatted and parsed again to show that writing loses nothing. Bad lines
 * must raise an InputScriptException carrying the line number and a reason that someone editing
 * the script can act on.
 */
using System.Numerics;
using Sectorfall.Platform.Input;

namespace Sectorfall.Platform.Tests.Input;

public sealed class InputScriptTests
{
    /// <summary>
    /// Beyond plain lines, these cases fix that Shift means LeftShift, that names and down/up
    /// ignore case, and that tabs and repeated spaces between words are accepted.
    /// </summary>
    public static TheoryData<string, InputEvent> GoodLines => new()
    {
        { "0 key W down", InputEvent.KeyEvent(0, Key.W, true) },
        { "3 key W up", InputEvent.KeyEvent(3, Key.W, false) },
        { "1.25 key Shift down", InputEvent.KeyEvent(1.25, Key.LeftShift, true) },
        { "1 key RightShift down", InputEvent.KeyEvent(1, Key.RightShift, true) },
        { "2 key pageup DOWN", InputEvent.KeyEvent(2, Key.PageUp, true) },
        { "0.5 key F1 up", InputEvent.KeyEvent(0.5, Key.F1, false) },
        { "0.5 key Backspace down", InputEvent.KeyEvent(0.5, Key.Backspace, true) },
        { "\t4  key   Left   down  ", InputEvent.KeyEvent(4, Key.Left, true) },
        { "1 mouse move 12 -3.5", InputEvent.MouseMove(1, new Vector2(12f, -3.5f)) },
        { "1 mouse at 640 360", InputEvent.MouseAt(1, new Vector2(640f, 360f)) },
        { "2 mouse left down", InputEvent.MouseButtonEvent(2, PointerButton.Left, true) },
        { "2 mouse right up", InputEvent.MouseButtonEvent(2, PointerButton.Right, false) },
        { "2 wheel -2", InputEvent.Wheel(2, -2f) },
        { "5 pad button FaceDown down", InputEvent.PadButton(5, GamepadButton.FaceDown, true) },
        { "5 pad axis LeftY -0.75", InputEvent.PadAxis(5, GamepadAxis.LeftY, -0.75f) },
        { "5 pad axis RightTrigger 1", InputEvent.PadAxis(5, GamepadAxis.RightTrigger, 1f) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void GoodLine_ReadsAsItsEvent_AndWritesBackToTheSameEvent(string line, InputEvent expected)
    {
        var read = Assert.Single(Parse(line).Events);

        Assert.Equal(expected, read);
        // Compares events and not text, since differently spaced or cased lines can stand for the
        // same event.
        Assert.Equal(expected, Assert.Single(Parse(InputScript.Format(read)).Events));
    }

    /// <summary>
    /// Some cases would slip through ordinary .NET parsing: "7" is accepted by Enum.Parse as a
    /// number, NaN is a valid double, and 1e40 is too large for a float. A decimal comma is refused
    /// too, so a script does not depend on the machine's culture.
    /// </summary>
    [Theory]
    [InlineData("key W down", "a line starts with its time in seconds, not 'key'")]
    [InlineData("-1 key W down", "time -1 is before the first frame")]
    [InlineData("NaN key W down", "not 'NaN'")]
    [InlineData("1,5 key W down", "not '1,5'")]
    [InlineData("1 key Ctrl down", "unknown key 'Ctrl'")]
    [InlineData("1 key None down", "unknown key 'None'")]
    [InlineData("1 key 7 down", "unknown key '7'")]
    [InlineData("1 key W pressed", "expected down or up, not 'pressed'")]
    [InlineData("1 key W", "expected 4 words (T key NAME down|up), found 3")]
    [InlineData("1 key W down now", "expected 4 words")]
    [InlineData("1", "the line ends where an event should be")]
    [InlineData("1 jump", "unknown event 'jump'")]
    [InlineData("1 mouse move 3", "expected 5 words (T mouse move DX DY)")]
    [InlineData("1 mouse move 3 x", "pixels must be a number, not 'x'")]
    [InlineData("1 mouse at 1e40 0", "pixels must be a number, not '1e40'")]
    [InlineData("1 mouse side down", "unknown mouse button 'side'")]
    [InlineData("1 mouse", "the line ends where move, at, left, right or middle should be")]
    [InlineData("1 wheel", "expected 3 words (T wheel N)")]
    [InlineData("1 wheel up", "notches must be a number, not 'up'")]
    [InlineData("1 pad trigger LeftX 1", "unknown pad event 'trigger'")]
    [InlineData("1 pad button Turbo down", "unknown pad button 'Turbo'")]
    [InlineData("1 pad axis LeftX 1.5", "the axis value 1.5 is outside -1 to 1")]
    [InlineData("1 pad axis Throttle 0", "unknown pad axis 'Throttle'")]
    public void BadLine_IsRefusedWithItsNumberAndTheReason(string line, string reason)
    {
        // The bad line is the fourth physical line, after a comment, an event and a blank. The
        // reported number must count those skipped lines, starting from 1, to match what an editor
        // shows.
        var script = $"# a script\n0 key W down\n\n{line}\n2 key W up\n";

        var refused = Assert.Throws<InputScriptException>(() => Parse(script));

        Assert.Equal(4, refused.LineNumber);
        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
        Assert.StartsWith("line 4: ", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Time may stand still between lines but not go back: 1.5 after 2 is refused, and the error
    /// points at the later line.
    /// </summary>
    [Fact]
    public void EventsOutOfTimeOrder_AreRefusedAtTheLateLine()
    {
        var refused = Assert.Throws<InputScriptException>(() => Parse("2 key W down\n1.5 key W up\n"));

        Assert.Equal(2, refused.LineNumber);
        Assert.Contains("comes before the previous event's 2", refused.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void BlankLinesAndComments_AreLeftOut_AndEventsAtOneTimeKeepTheirOrder()
    {
        // The line "#1 key S down" is a commented-out event and must vanish. Of the rest, the
        // down, up, down at time 1 must all remain in file order, because merging equal events
        // would lose a press.
        var script = Parse("# walk\n\n   \n  # indented comment\n1 key W down\n1 key W up\n#1 key S down\n1 key W down\n");

        Assert.Equal(
            [InputEvent.KeyEvent(1, Key.W, true), InputEvent.KeyEvent(1, Key.W, false), InputEvent.KeyEvent(1, Key.W, true)],
            script.Events);
    }

    private static InputScript Parse(string text) => InputScript.Parse(new StringReader(text));
}
