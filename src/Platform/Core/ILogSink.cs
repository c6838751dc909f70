namespace Sectorfall.Platform.Core;

/// <summary>Where log lines go. Sinks are called on the thread that logs; they must not throw.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
