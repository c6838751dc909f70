using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// Drives a transport started in its manual mode from one thread: a round (receive, handle, send) as soon as a
/// datagram arrives, with everything the round does on the calling thread and no transport thread beside it. Between
/// rounds the thread sleeps on the transport's socket, woken by the kernel when a datagram lands or after
/// <see cref="IdleWait"/> for the transport's resends and keep-alives; for a short while after a round that handled
/// something it does not sleep at all when it has another processor beside it, as answers to what was just sent tend
/// to follow at once.
/// </summary>
/// <remarks>
/// Handing the datagrams over from the transport's own receive thread instead (its events raised there and queued
/// for the loop's thread) costs two more thread hand-overs per message, one in and one to its sending thread.
/// </remarks>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The loop runs outside any World: it reads the machine's clock.")]
public sealed class ArrivalLoop
{
    /// <summary>The default longest sleep between two rounds when nothing arrives: the transport's timers run on these rounds.</summary>
    public static readonly TimeSpan DefaultIdleWait = TimeSpan.FromMilliseconds(5);

    /// <summary>
    /// How long the loop keeps going without sleeping after a round that handled something, when the process has more
    /// than one processor. On a single processor it never stays awake: the answer it would wait for can only come
    /// from a thread that needs that processor, and yielding to it takes up to a whole time slice of the scheduler
    /// (round trips of 4-13 ms measured with the loop pinned to one core beside its clients, against 0.1 ms asleep).
    /// </summary>
    private static readonly TimeSpan AwakeAfterTraffic = Environment.ProcessorCount > 1 ? TimeSpan.FromMilliseconds(0.25) : TimeSpan.Zero;

    private readonly Socket? socket;
    private readonly Log log;

    /// <param name="manager">A transport started in its manual mode (its socket open).</param>
    public ArrivalLoop(LiteNetManager manager, Log log, TimeSpan? idleWait = null)
    {
        this.log = log;
        IdleWait = idleWait ?? DefaultIdleWait;
        socket = ListeningSocket(manager);
    }

    /// <summary>The longest the loop sleeps when nothing arrives.</summary>
    public TimeSpan IdleWait { get; }

    /// <summary>
    /// Runs <paramref name="round"/> (true when it handled something) until cancelled; a cancellation wakes the
    /// sleeping loop at once. Returns when cancelled or when the transport's socket is closed under it.
    /// </summary>
    public void Run(Func<bool> round, CancellationToken cancel)
    {
        if (socket is null)
        {
            log.Warning("The transport's socket cannot be waited on; the loop polls every millisecond instead.");
        }

        using var wakeOnCancel = cancel.Register(WakeUp);
        var idleMicroseconds = (int)Math.Min(int.MaxValue, IdleWait.Ticks / TimeSpan.TicksPerMicrosecond);
        var lastTraffic = 0L;
        while (!cancel.IsCancellationRequested)
        {
            if (round())
            {
                lastTraffic = Stopwatch.GetTimestamp();
            }

            if (Stopwatch.GetElapsedTime(lastTraffic) < AwakeAfterTraffic)
            {
                Thread.Yield();
                continue;
            }

            // The round may have read the wake-up of a cancellation made during it: look again before sleeping.
            if (cancel.IsCancellationRequested)
            {
                return;
            }

            try
            {
                if (socket is null)
                {
                    cancel.WaitHandle.WaitOne(1);
                }
                else
                {
                    socket.Poll(idleMicroseconds, SelectMode.SelectRead);
                }
            }
            catch (ObjectDisposedException)
            {
                // Closed from another thread: nothing more can arrive.
                return;
            }
        }
    }

    /// <summary>
    /// The transport's IPv4 socket, to sleep on between rounds: the transport does not expose it, so it is read from
    /// the transport's field (the library's version is pinned). Null if that ever changes.
    /// </summary>
    private static Socket? ListeningSocket(LiteNetManager manager) =>
        typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(manager) as Socket;

    /// <summary>
    /// Ends the sleep of a cancelled loop with an empty datagram to its own socket. The cancellation is set before the
    /// datagram goes, so a round that reads it is followed by the look at the cancellation before the next sleep.
    /// </summary>
    private void WakeUp()
    {
        if (socket?.LocalEndPoint is not IPEndPoint local)
        {
            return;
        }

        var to = local.Address.Equals(IPAddress.Any) ? new IPEndPoint(IPAddress.Loopback, local.Port) : local;
        try
        {
            using var waker = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            waker.SendTo([], to);
        }
        catch (SocketException)
        {
            // The loop then ends at its next timed wake.
        }
    }
}
