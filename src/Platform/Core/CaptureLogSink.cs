/*
 * Writes, clears and reads share one lock, and each read of Entries returns a copy, so a caller
 * can enumerate it while other threads log. Messages and Contains work on such a copy; Contains
 * needs the whole message to match exactly.
 */
namespace Sectorfall.Platform.Core;

/// <summary>Keeps every log line in memory, so tests can ask what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
