using Sectorfall.Game;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// A room server on a loopback port and the players' games in one room of one level: the first game is the room
/// master, which runs the zombies; the others are the other players' clients, stepped along untimed. No player's
/// character kicks, and none dies: each game keeps its own player's health up between frames.
/// </summary>
internal sealed class HordeRoom : IDisposable
{
    private readonly RoomServer server;
    private readonly List<HordeGame> games = [];

    /// <param name="prepare">Runs on each player's preferences before the level loads (a weapon table, say).</param>
    public HordeRoom(string level, int players, Action<PreferencesStore>? prepare = null)
    {
        server = new RoomServer(GameSetup.ServerOptions with { Port = 0 }, new Log());
        server.Start();
        var address = $"127.0.0.1:{server.Port}";
        for (var i = 0; i < players; i++)
        {
            var game = new HordeGame($"player{i}", level);
            prepare?.Invoke(game.World.Get<PreferencesStore>());
            games.Add(game);
            game.Rooms.Connect(GameSetup.GameVersion, address);
            Until($"player {i} connected", () => game.Rooms.IsConnected);
            if (i == 0)
            {
                game.Rooms.CreateRoom("horde", new RoomOptions());
                Until("the room exists", () => game.Rooms.InRoom);
            }
            else
            {
                game.Rooms.JoinRoom("horde");
            }

            game.Rooms.LoadScene(game.Location);
            Until($"player {i} in the level", () => game.LocalPlayer is not null);
        }

        // Every player's copy on every client, so that the kicks of all of them are off.
        Until("every player on every client", () => games.All(g => g.World.Scenes.Active.FindAllWithTag("Player").Count == players));
        foreach (var game in games)
        {
            game.KeepTheHordeWhole();
        }
    }

    public HordeGame Master => games[0];

    /// <summary>Every player's game, the master's first.</summary>
    public IReadOnlyList<HordeGame> Games => games;

    /// <summary>
    /// One frame of the other players' games and the server (the master is stepped by the caller); returns the bytes
    /// the clients' frames and the server's poll allocated on this thread.
    /// </summary>
    public (long Clients, long Server) StepOthers()
    {
        foreach (var game in games)
        {
            game.KeepThePlayerAlive();
        }

        var start = GC.GetAllocatedBytesForCurrentThread();
        server.Poll();
        var polled = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < games.Count; i++)
        {
            games[i].World.Step(1f / 60f);
        }

        return (GC.GetAllocatedBytesForCurrentThread() - polled, polled - start);
    }

    public void Dispose()
    {
        foreach (var game in games)
        {
            game.Dispose();
        }

        server.Dispose();
    }

    private void Until(string what, Func<bool> condition)
    {
        for (var frame = 0; frame < 1200 && !condition(); frame++)
        {
            Master.World.Step(1f / 60f);
            StepOthers();
            Thread.Sleep(1);
        }

        if (!condition())
        {
            throw new InvalidOperationException($"The horde room did not get there: {what}.");
        }
    }
}
