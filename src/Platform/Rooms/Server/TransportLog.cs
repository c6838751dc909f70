using System.Globalization;
using System.Net;
using LiteNetLib;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// Takes the transport's own lines (one for every datagram it cannot read, for instance) into the room servers' logs.
/// The transport keeps one logger for the whole process and names no address in its lines, so a server notes, on its
/// polling thread, where the datagram it is reading comes from (<see cref="Reading"/>): a line written meanwhile goes
/// to that server's log only, named after the address and within that address's budget, so that one address's
/// flood cannot silence another's lines. Lines about no datagram (socket errors, the clients' transports) go to every
/// server's log within one budget for the process; the lines past it are counted, and the count is written with the
/// next line let through.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    private static readonly TransportLog Instance = new();

    /// <summary>The server reading a datagram on this thread, and where the datagram comes from.</summary>
    [ThreadStatic]
    private static (RoomServer Server, IPAddress From)? reading;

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

    /// <summary>On the polling thread: <paramref name="server"/> reads a datagram from <paramref name="from"/>, until <see cref="DoneReading"/>.</summary>
    public static void Reading(RoomServer server, IPAddress from) => reading = (server, from);

    public static void DoneReading() => reading = null;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var text = args.Length > 0 ? string.Format(CultureInfo.InvariantCulture, str, args) : str;
        if (reading is var (server, from))
        {
            server.Inform(from, $"Transport: {text} (a datagram from {from})", LogLevel.Warning);
            return;
        }

        lock (gate)
        {
            if (!budget.TryTake(RoomServer.ClockSeconds()))
            {
                dropped++;
                return;
            }

            var line = $"Transport: {text}" + (dropped > 0 ? $" ({dropped} more transport lines left out)" : "");
            dropped = 0;
            foreach (var log in logs)
            {
                log.Warning(line);
            }
        }
    }
}
