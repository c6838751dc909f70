using System.Runtime.InteropServices;

namespace Sectorfall.App;

/// <summary>
/// Turns Ctrl+C and SIGTERM into a request that the main loop polls, so the game ends its frame,
/// saves and closes instead of being killed mid-frame.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    private readonly PosixSignalRegistration terminate;
    private volatile bool requested;

    public QuitSignal()
    {
        Console.CancelKeyPress += OnCancelKey;
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            Raise();
        });
    }

    /// <summary>Raised once per signal, on the signal's thread.</summary>
    public event Action? Raised;

    /// <summary>True once a signal arrived; set from a signal thread, read on the main thread.</summary>
    public bool Requested => requested;

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKey;
        terminate.Dispose();
    }

    private void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        Raise();
    }

    private void Raise()
    {
        requested = true;
        Raised?.Invoke();
    }
}
