using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Game.Tests.Support;

/// <summary>
/// A real room server on a free loopback port and game Worlds stepped together, one frame at a time. The server
/// counts time in the rig's frames (1/60 s each), however fast the machine steps them, so each game meets the
/// server's rate limit as it would in play; a test fails at once when the server drops a game's messages for their rate.
/// </summary>
public sealed class ServerRig : IDisposable
{
    private readonly List<GameWorld> games = [];
    private double steppedSeconds;

    public ServerRig()
    {
        var log = new Log();
        log.AddSink(ServerLines);
        Server = new RoomServer(GameSetup.ServerOptions with { Port = 0, Clock = () => steppedSeconds }, log);
        Server.Start();
    }

    public RoomServer Server { get; }

    /// <summary>What the server logged.</summary>
    public CaptureLogSink ServerLines { get; } = new();

    /// <summary>Seconds of game time the rig has stepped.</summary>
    public double SteppedSeconds => steppedSeconds;

    public string Address => $"127.0.0.1:{Server.Port}";

    public GameWorld Player(string profile) => Add(new GameWorld(profile));

    /// <summary>A second game on another player's profile: the same device identifier.</summary>
    public GameWorld SecondGameOn(GameWorld first) => Add(first.SecondGameOnThisProfile());

    /// <summary>
    /// Two players in sector <paramref name="sector"/> of <paramref name="location"/>: "master" creates the room and
    /// stands in the level before "guest" joins it; returns once each client has both characters, all of them ready.
    /// </summary>
    public (GameWorld Master, GameWorld Guest) TwoPlayersInALevel(string location, int sector = 0) =>
        TwoPlayersInALevel(Player("master"), Player("guest"), location, sector);

    /// <summary>The same with players made (and set up) by the test.</summary>
    public (GameWorld Master, GameWorld Guest) TwoPlayersInALevel(GameWorld master, GameWorld guest, string location, int sector = 0)
    {
        EnterLevel(master, location, create: true, sector);
        EnterLevel(guest, location, create: false, sector);
        Until("both characters on both clients, ready", () => BothCharactersReady(master) && BothCharactersReady(guest));
        return (master, guest);
    }

    /// <summary>
    /// Takes a player into a level on the server: connects, creates the room "arena" (or joins it) and loads the level,
    /// then steps until its own character stands there, ready.
    /// </summary>
    public void EnterLevel(GameWorld game, string location, bool create, int sector = 0)
    {
        Constants.StoreCurrentLevel(game.Preferences, location, sector);
        var rooms = game.World.Get<RoomService>();
        rooms.Connect(GameSetup.GameVersion, Address);
        Until("connected", () => rooms.IsConnected);
        if (create)
        {
            rooms.CreateRoom("arena", new RoomOptions());
            Until("the room exists", () => rooms.InRoom);
        }
        else
        {
            // Loaded at once, so that the others' characters arrive in the level rather than the menu.
            rooms.JoinRoom("arena");
        }

        rooms.LoadScene(location);
        Until("own character, ready", () => game.Spawn?.LocalPlayer?.GetComponent<PlayerMovement>() is { isReady: true });
    }

    private GameWorld Add(GameWorld game)
    {
        games.Add(game);
        return game;
    }

    public void Step()
    {
        Server.Poll();
        Assert.False(ServerLines.Messages.Any(m => m.Contains("sends too fast", StringComparison.Ordinal)), string.Join("\n", ServerLines.Messages));
        foreach (var game in games)
        {
            game.World.Step(1f / 60);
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

    /// <summary>Steps until the condition holds; fails naming what did not happen.</summary>
    public void Until(string what, Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            Step();
        }

        Assert.True(condition(), $"Not within {frames} frames: {what}.");
        Assert.All(games, g => Assert.False(g.World.Log.HasFaults, string.Join("\n", g.World.Log.Faults)));
    }

    private static bool BothCharactersReady(GameWorld game) =>
        game.World.Scenes.Active.FindAllWithTag("Player") is { Count: 2 } characters
        && characters.All(c => c.GetComponent<PlayerMovement>() is { isReady: true });

    public void Dispose()
    {
        // Last first: a second game on a profile goes before the game that owns the profile's folder.
        foreach (var game in Enumerable.Reverse(games))
        {
            game.Dispose();
        }

        Server.Dispose();
    }
}
