namespace Sectorfall.Platform.Core;

/// <summary>
/// The World's log. Game code writes plain lines here (the quoted log lines of the game design);
/// the engine writes a <see cref="LogLevel.Fault"/> line for every exception it catches from a callback,
/// and tests ask <see cref="HasFaults"/> to fail on them. Safe to call from worker threads.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];
    private readonly List<string> faults = [];
    private readonly Lock gate = new();
    private readonly Func<long> frame;

    public Log(Func<long>? frameSource = null)
    {
        frame = frameSource ?? (() => 0);
    }

    /// <summary>True when any callback or routine has thrown since the log was made (or <see cref="ClearFaults"/>).</summary>
    public bool HasFaults
    {
        get
        {
            lock (gate)
            {
                return faults.Count > 0;
            }
        }
    }

    /// <summary>The fault lines written so far.</summary>
    public IReadOnlyList<string> Faults
    {
        get
        {
            lock (gate)
            {
                return faults.ToArray();
            }
        }
    }

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Remove(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception caught from game code, naming where it came from.</summary>
    public void Fault(Exception exception, string where)
    {
        var message = $"{where} threw {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}";
        lock (gate)
        {
            faults.Add(message);
        }

        Write(LogLevel.Fault, message);
    }

    public void ClearFaults()
    {
        lock (gate)
        {
            faults.Clear();
        }
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, frame());
        ILogSink[] targets;
        lock (gate)
        {
            targets = sinks.ToArray();
        }

        foreach (var sink in targets)
        {
            sink.Write(entry);
        }
    }
}
