using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>
/// A room server on a free loopback port (with <see cref="RoomTestWorlds.Limits"/> unless told otherwise) and client
/// Worlds in one process, stepped frame by frame together. The server counts time in the rig's frames (1/60 s each),
/// however fast the machine steps them, so that clients meet its rate limit as they would in play; a test fails at
/// once when the server drops a client's messages for their rate, unless it was made to flood.
/// </summary>
public sealed class LoopbackRig : IDisposable
{
    public const string DroppingLine = "sends too fast";

    private readonly List<World> worlds = [];
    private readonly List<RawClient> raws = [];
    private readonly bool floods;
    private double steppedSeconds;

    public LoopbackRig(int timeoutMilliseconds = 5000, RoomHubLimits? limits = null, bool floods = false)
    {
        this.floods = floods;
        ServerLog.AddSink(ServerLines);
        var options = new RoomServerOptions
        {
            GameVersion = "1.5",
            Port = 0,
            TimeoutMilliseconds = timeoutMilliseconds,
            Limits = limits ?? RoomTestWorlds.Limits,
            Clock = () => steppedSeconds,
        };
        Server = new RoomServer(options, ServerLog);
        Server.Start();
    }

    public RoomServer Server { get; }

    public Log ServerLog { get; } = new();

    public CaptureLogSink ServerLines { get; } = new();

    public string Address => $"127.0.0.1:{Server.Port}";

    /// <summary>A client World, connected (or connecting) with the given game version.</summary>
    public (World World, RoomService Rooms) Client(string gameVersion = "1.5", bool withSpawn = false)
    {
        var (world, rooms) = RoomTestWorlds.Make(withSpawn: withSpawn);
        worlds.Add(world);
        rooms.Connect(gameVersion, Address);
        return (world, rooms);
    }

    /// <summary>A client connected and in the room "r" (created by it when it is the first).</summary>
    public (World World, RoomService Rooms) InRoom(bool create = false, RoomOptions? options = null)
    {
        var client = Client();
        Until("connected", () => client.Rooms.IsConnected);
        if (create)
        {
            client.Rooms.CreateRoom("r", options ?? new RoomOptions());
        }
        else
        {
            client.Rooms.JoinRoom("r");
        }

        Until("in the room", () => client.Rooms.InRoom);
        return client;
    }

    public RawClient Raw(string gameVersion = "1.5")
    {
        var raw = new RawClient(Server.Port, gameVersion);
        raws.Add(raw);
        Until("raw client connected", () => raw.IsConnected);
        return raw;
    }

    /// <summary>One frame: the server's round, then every client World's frame, then a moment for the sockets.</summary>
    public void Step()
    {
        Server.Poll();
        Assert.True(floods || !ServerLines.Messages.Any(m => m.Contains(DroppingLine, StringComparison.Ordinal)), string.Join("\n", ServerLines.Messages));
        foreach (var raw in raws)
        {
            raw.Poll();
        }

        foreach (var world in worlds)
        {
            world.Step(1f / 60);
        }

        steppedSeconds += 1.0 / 60;
        Thread.Sleep(1);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Steps until the condition holds; fails naming the step when it does not within the frame limit.</summary>
    public void Until(string what, Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            Step();
        }

        Assert.True(condition(), $"Not reached within {frames} frames: {what}.\n" + string.Join("\n", ServerLines.Messages));
    }

    /// <summary>Steps a few frames so that anything in flight has arrived.</summary>
    public void Settle() => Frames(20);

    public void Dispose()
    {
        foreach (var world in worlds)
        {
            world.Dispose();
        }

        foreach (var raw in raws)
        {
            raw.Dispose();
        }

        Server.Dispose();
    }
}
