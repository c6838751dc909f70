using System.Globalization;
using LiteNetLib;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// Takes the transport's own lines (one for every datagram it cannot read, for instance) into the logs of the room
/// servers running in this process, within a budget of lines per second. The transport names no address in these
/// lines and keeps one logger for the whole process, so the budget is the process's; the lines past it are counted,
/// and the count is written with the next line let through.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    private static readonly TransportLog Instance = new();

    private readonly List<Log> logs = [];
    private readonly RateLimit budget = RateLimit.LogLines(new RoomHubLimits());
    private readonly Lock gate = new();
    private int dropped;

    private TransportLog()
    {
    }

    /// <summary>The transport's lines go to <paramref name="log"/> too, until <see cref="Remove"/>.</summary>
    public static void Add(Log log)
    {
        lock (Instance.gate)
        {
            Instance.logs.Add(log);
            NetDebug.Logger = Instance;
        }
    }

    public static void Remove(Log log)
    {
        lock (Instance.gate)
        {
            Instance.logs.Remove(log);
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        lock (gate)
        {
            if (!budget.TryTake(RoomServer.ClockSeconds()))
            {
                dropped++;
                return;
            }

            var line = $"Transport: {(args.Length > 0 ? string.Format(CultureInfo.InvariantCulture, str, args) : str)}"
                + (dropped > 0 ? $" ({dropped} more transport lines left out)" : "");
            dropped = 0;
            foreach (var log in logs)
            {
                log.Warning(line);
            }
        }
    }
}
