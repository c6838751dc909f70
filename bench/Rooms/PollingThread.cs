namespace Sectorfall.Bench.Rooms;

/// <summary>Calls one poll in a tight loop on its own thread until disposed, as a busy server would.</summary>
internal sealed class PollingThread : IDisposable
{
    private readonly Thread thread;
    private volatile bool stop;

    public PollingThread(Action poll)
    {
        thread = new Thread(() =>
        {
            while (!stop)
            {
                poll();
                Thread.Yield();
            }
        }) { IsBackground = true };
        thread.Start();
    }

    public void Dispose()
    {
        stop = true;
        thread.Join();
    }
}
