namespace Sectorfall.Platform.Core;

/// <summary>One line of the log, with the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame)
{
    public override string ToString() => Level == LogLevel.Info
        ? $"[{Frame}] {Message}"
        : $"[{Frame}] {Level.ToString().ToUpperInvariant()}: {Message}";
}
