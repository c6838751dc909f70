using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.App;

/// <summary>Runs the room server in the foreground until Ctrl+C or SIGTERM.</summary>
public static class ServerRunner
{
    /// <returns>The process exit code.</returns>
    public static int Run(RoomServerOptions options)
    {
        using var stop = new CancellationTokenSource();
        using var signal = new QuitSignal();
        signal.Raised += stop.Cancel;
        try
        {
            RoomServer.Serve(options, stop.Token);
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"sectorfall server: {e.Message}");
            return AppRunner.Failure;
        }
    }
}
