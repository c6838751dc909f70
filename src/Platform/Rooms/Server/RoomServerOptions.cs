namespace Sectorfall.Platform.Rooms.Server;

/// <summary>Where the room server listens and what it admits.</summary>
public sealed record RoomServerOptions
{
    /// <summary>UDP port; 0 picks a free one (read it back from <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; init; } = RoomService.DefaultPort;

    /// <summary>The local IPv4 address to listen on; loopback unless told otherwise.</summary>
    public string Bind { get; init; } = "127.0.0.1";

    /// <summary>Only clients of this game version are admitted; the game names it.</summary>
    public required string GameVersion { get; init; }

    /// <summary>The program and version that serve, named in the banner (e.g. "Sectorfall 1.5.0"); empty for none.</summary>
    public string Build { get; init; } = "";

    /// <summary>A client silent for this long (milliseconds) is timed out and leaves its room; keep it well above the clients' one-second ping.</summary>
    public int TimeoutMilliseconds { get; init; } = 5000;

    public RoomHubLimits Limits { get; init; } = new();

    /// <summary>
    /// The steady clock, in seconds, that the server's rates and room ages count in; the machine's clock when null.
    /// Games stepped faster than real time (tests) hand the server their stepped time, so that each client is held
    /// to the rate it sends at in play rather than to the speed of the machine.
    /// </summary>
    public Func<double>? Clock { get; init; }

    /// <summary>
    /// The longest the shipped loop sleeps when nothing arrives (the transport's resends and keep-alives and the rooms'
    /// timers run on its rounds); tests lengthen it to show that what arrives is handled without waiting for it.
    /// </summary>
    internal TimeSpan IdleWait { get; init; } = ArrivalLoop.DefaultIdleWait;
}
