namespace Sectorfall.Platform.Input;

/// <summary>A line of an input script that could not be read: its number (from 1) and why.</summary>
public sealed class InputScriptException(int lineNumber, string reason)
    : FormatException($"line {lineNumber}: {reason}")
{
    public int LineNumber { get; } = lineNumber;

    public string Reason { get; } = reason;
}
