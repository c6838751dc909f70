using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using LiteNetLib;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// The room server over LiteNetLib: admits clients of its game version and hands everything they send to the room
/// hub. The transport runs in its manual mode: <see cref="Poll"/> does one round of work (receive, handle, send) on
/// the calling thread, with no transport thread beside it. Call it from one thread only, for example from
/// <see cref="Run"/>, or once per step in a test.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The room server runs outside any World: its rate limits and the transport's timers read the machine's clock.")]
public sealed class RoomServer : IDisposable, IHubOutput
{
    private readonly Dictionary<int, NetPeer> peers = [];
    private readonly NetManager manager;
    private readonly RoomHub hub;
    private readonly RoomServerOptions options;
    private readonly AddressBudgets budgets;
    private readonly Func<double> clock;
    private long lastUpdate = Stopwatch.GetTimestamp();
    private long handled;

    public RoomServer(RoomServerOptions options, Log? log = null)
    {
        this.options = options;
        Log = log ?? new Log();
        clock = this.options.Clock ?? ClockSeconds;
        hub = new RoomHub(this.options.GameVersion, this, Log, clock, this.options.Limits);
        budgets = new AddressBudgets(this.options.Limits);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += Admit;
        listener.PeerConnectedEvent += peer =>
        {
            peers[peer.Id] = peer;
            hub.Connected(peer.Id, budgets.For(peer.Address));
            Inform(peer.Address, $"Client {peer.Id} connected from {peer}.");
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peers.Remove(peer.Id))
            {
                hub.Disconnected(peer.Id);
                Inform(peer.Address, $"Client {peer.Id} left: {info.Reason}.");
            }
        };
        listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            handled++;
            hub.Received(peer.Id, reader.GetRemainingBytesSpan());
            reader.Recycle();
        };
        manager = new NetManager(listener, new DatagramOrigin(this)) { DisconnectTimeout = this.options.TimeoutMilliseconds, IPv6Enabled = false };
    }

    public Log Log { get; }

    /// <summary>The UDP port listened on, once started.</summary>
    public int Port => manager.LocalPort;

    public int ClientCount => hub.ClientCount;

    public int RoomCount => hub.RoomCount;

    /// <summary>Runs a server until cancelled, logging to the console: the entry the App's server command calls.</summary>
    public static void Serve(RoomServerOptions options, CancellationToken cancel)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        using var server = new RoomServer(options, log);
        server.Start();
        server.Run(cancel);
    }

    /// <summary>Opens the socket; throws when the address or port cannot be used.</summary>
    public void Start()
    {
        TransportLog.Add(Log);
        if (!manager.StartInManualMode(IPAddress.Parse(options.Bind), IPAddress.IPv6Any, options.Port))
        {
            throw new InvalidOperationException($"The room server cannot listen on {options.Bind}:{options.Port}.");
        }

        var server = options.Build.Length == 0 ? "Room server" : $"{options.Build} room server";
        Log.Info($"{server} for game version {options.GameVersion} listening on {options.Bind}:{Port}.");
    }

    /// <summary>Reads what arrived, handles it and sends the answers at once, all on the calling thread.</summary>
    public void Poll() => Round();

    /// <summary>One <see cref="Poll"/>; true when it handled a message.</summary>
    private bool Round()
    {
        var before = handled;
        try
        {
            manager.PollEvents();
        }
        finally
        {
            TransportLog.DoneReading();
        }

        hub.Tick();
        var now = Stopwatch.GetTimestamp();
        manager.ManualUpdate((float)Stopwatch.GetElapsedTime(lastUpdate, now).TotalMilliseconds);
        lastUpdate = now;
        return handled != before;
    }

    /// <summary>
    /// Handles what arrives as it arrives until cancelled (<see cref="ArrivalLoop"/>): the thread sleeps on the socket
    /// between rounds and wakes at the next datagram, or after the options' idle wait for the transport's resends and
    /// keep-alives and the rooms' timers, so a request is answered at once and an idle server uses next to no processor
    /// time. A cancellation ends the sleep at once.
    /// </summary>
    public void Run(CancellationToken cancel) => new ArrivalLoop(manager, Log, options.IdleWait).Run(Round, cancel);

    public void Dispose()
    {
        TransportLog.Remove(Log);
        manager.Stop(sendDisconnectMessages: true);
    }

    void IHubOutput.Send(int clientId, ReadOnlySpan<byte> message, bool reliable)
    {
        if (peers.TryGetValue(clientId, out var peer))
        {
            peer.Send(message, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
        }
    }

    void IHubOutput.Drop(int clientId, string reason)
    {
        if (peers.Remove(clientId, out var peer))
        {
            peer.Disconnect(new WireWriter().Text(reason).ToArray());
        }
    }

    private void Admit(ConnectionRequest request)
    {
        var refusal = hub.Admit(request.Data.GetRemainingBytes());
        if (refusal is null)
        {
            request.Accept();
            return;
        }

        Inform(request.RemoteEndPoint.Address, $"Refused a client from {request.RemoteEndPoint}: {refusal}");
        request.Reject(new WireWriter().Text(refusal).ToArray());
    }

    /// <summary>The machine's steady clock, in seconds: the server's unless its options give another, and the transport lines' budget's.</summary>
    internal static double ClockSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>A line about a remote address, within that address's budget of log lines. Polling thread only.</summary>
    internal void Inform(IPAddress address, string line, LogLevel level = LogLevel.Info)
    {
        if (budgets.For(address).TryTake(clock()))
        {
            Log.Write(level, line);
        }
    }
}
