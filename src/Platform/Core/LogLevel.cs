namespace Sectorfall.Platform.Core;

/// <summary>How serious a log line is. <see cref="Fault"/> marks an exception caught from game code.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Fault,
}
