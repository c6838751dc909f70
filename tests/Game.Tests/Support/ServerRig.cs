using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Game.Tests.Support;

/// <summary>A real room server on a free loopback port and game Worlds stepped together, one frame at a time.</summary>
public sealed class ServerRig : IDisposable
{
    private readonly List<GameWorld> games = [];

    public ServerRig()
    {
        Server = new RoomServer(new RoomServerOptions { Port = 0 }, new Log());
        Server.Start();
    }

    public RoomServer Server { get; }

    public string Address => $"127.0.0.1:{Server.Port}";

    public GameWorld Player(string profile)
    {
        var game = new GameWorld(profile);
        games.Add(game);
        return game;
    }

    /// <summary>
    /// Takes a player into a level on the server: connects, creates the room "arena" (or joins it) and loads the level,
    /// then steps until its own character stands there.
    /// </summary>
    public void EnterLevel(GameWorld game, string level, bool create, int sector = 0)
    {
        Constants.StoreCurrentLevel(game.Preferences, level, sector);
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

        rooms.LoadScene(level);
        Until("own character", () => game.Spawn?.LocalPlayer is not null);
    }

    public void Step()
    {
        Server.Poll();
        foreach (var game in games)
        {
            game.World.Step(1f / 60);
        }

        Thread.Sleep(1);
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

    public void Dispose()
    {
        foreach (var game in games)
        {
            game.Dispose();
        }

        Server.Dispose();
    }
}
